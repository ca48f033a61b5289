#!/bin/sh
# Installs WheelWorks for the current user, without root:
#   the game            ~/.local/opt/wheelworks/
#   its menu entry      ~/.local/share/applications/wheelworks.desktop
#   its icons           ~/.local/share/icons/hicolor/<size>x<size>/apps/wheelworks.png
# ($XDG_DATA_HOME stands for ~/.local/share when it is set.) Run it from the unpacked package; run it again
# to update. The saves in ~/.local/share/wheelworks are never touched. uninstall.sh undoes it.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
[ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set" >&2; exit 1; }
[ -x "$here/WheelWorks" ] && [ -f "$here/wheelworks.desktop" ] || { echo "install.sh: run me from the unpacked WheelWorks package ($here has no WheelWorks)" >&2; exit 1; }
case "${XDG_DATA_HOME:-}" in /*) share=$XDG_DATA_HOME ;; *) share=$HOME/.local/share ;; esac
prefix=$HOME/.local/opt/wheelworks
entry=$share/applications/wheelworks.desktop
manifest=.install-manifest

# Directories made here are listed in the manifest, so uninstall.sh removes them again and only them.
made=""
make_dir() {
    missing=""
    d=$1
    while [ ! -d "$d" ]; do missing="$d
$missing"; d=$(dirname "$d"); done
    mkdir -p "$1"
    made="$made$missing"
}

case "$here" in
    "$prefix") ;;  # run from the installed copy: only the entry and the icons are written again
    *)
        make_dir "$(dirname "$prefix")"
        # The new copy is put beside the old one first and swapped in whole.
        rm -rf "$prefix.new"
        cp -R "$here" "$prefix.new"
        if [ -f "$prefix/$manifest" ]; then cp "$prefix/$manifest" "$prefix.new/$manifest"; else rm -f "$prefix.new/$manifest"; fi
        if [ -e "$prefix" ]; then
            [ -x "$prefix/WheelWorks" ] || { rm -rf "$prefix.new"; echo "install.sh: $prefix exists and is not a WheelWorks installation; not replacing it" >&2; exit 1; }
            rm -rf "$prefix"
        fi
        mv "$prefix.new" "$prefix"
        ;;
esac

# The entry runs the installed program by its full path, quoted as desktop entries quote arguments.
exe=$prefix/WheelWorks
case "$exe" in
    *[!A-Za-z0-9/._+-]*) exec_arg=\"$(printf '%s' "$exe" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')\" ;;
    *) exec_arg=$exe ;;
esac
try_exec=$(printf '%s' "$exe" | sed -e 's/\\/\\\\/g')
make_dir "$(dirname "$entry")"
while IFS= read -r line; do
    case "$line" in
        Exec=*) printf 'Exec=%s\n' "$exec_arg" ;;
        TryExec=*) printf 'TryExec=%s\n' "$try_exec" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/wheelworks.desktop" > "$entry.new"
mv "$entry.new" "$entry"
files="$entry"

for icon in "$here"/icons/wheelworks-*.png; do
    size=${icon##*/wheelworks-}
    size=${size%.png}
    dir=$share/icons/hicolor/${size}x${size}/apps
    make_dir "$dir"
    cp "$icon" "$dir/wheelworks.png"
    files="$files
$dir/wheelworks.png"
done
# The theme's folder changes, so menus that watch it pick up the new icon.
touch "$share/icons/hicolor"

# Keep the directories made by an earlier install, so an update still removes them all.
old=""
[ -f "$prefix/$manifest" ] && old=$(sed -n 's/^dir //p' "$prefix/$manifest")
{
    printf '%s\n' "$files" | sed -e '/^$/d' -e 's/^/file /'
    printf '%s\n%s\n' "$old" "$made" | sed -e '/^$/d' -e 's/^/dir /' | awk '!seen[$0]++'
} > "$prefix/$manifest.new"
mv "$prefix/$manifest.new" "$prefix/$manifest"

echo "WheelWorks is installed in $prefix, with its entry in the application menu."
echo "Your saves stay in $share/wheelworks. To remove the game: $prefix/uninstall.sh"
