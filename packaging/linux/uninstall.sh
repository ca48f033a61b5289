#!/bin/sh
# Removes what install.sh put in place: ~/.local/opt/wheelworks, the menu entry and the icons, and the folders
# install.sh made for them once they are empty. The saves in ~/.local/share/wheelworks are kept.
set -eu

[ -n "${HOME:-}" ] || { echo "uninstall.sh: HOME is not set" >&2; exit 1; }
case "${XDG_DATA_HOME:-}" in /*) share=$XDG_DATA_HOME ;; *) share=$HOME/.local/share ;; esac
prefix=$HOME/.local/opt/wheelworks
manifest=$prefix/.install-manifest

if [ -f "$manifest" ]; then
    files=$(sed -n 's/^file //p' "$manifest")
    dirs=$(sed -n 's/^dir //p' "$manifest")
else
    # No manifest (an installation copied by hand): the places install.sh uses.
    files="$share/applications/wheelworks.desktop"
    for icon in "$share"/icons/hicolor/*/apps/wheelworks.png; do [ -e "$icon" ] && files="$files
$icon"; done
    dirs=""
fi

printf '%s\n' "$files" | while IFS= read -r f; do
    [ -n "$f" ] && rm -f "$f"
done
if [ -e "$prefix" ]; then
    [ -x "$prefix/WheelWorks" ] || { echo "uninstall.sh: $prefix is not a WheelWorks installation; leaving it" >&2; exit 1; }
    rm -rf "$prefix"
fi
# Folders made by install.sh, deepest first, removed only when nothing else is in them.
printf '%s\n' "$dirs" | awk 'NF { print length($0) "\t" $0 }' | sort -rn | cut -f2- | while IFS= read -r d; do
    rmdir "$d" 2>/dev/null || true
done
[ -d "$share/icons/hicolor" ] && touch "$share/icons/hicolor"

echo "WheelWorks is removed. Your saves are kept in $share/wheelworks."
