#!/usr/bin/env bash
# Checks the Linux package as a player gets it: unpacks dist/wheelworks-<version>-linux-x64.tar.gz (built
# first with tools/package.sh linux-x64 unless --no-build), then
#   - runs it headless with a bare environment and no dotnet reachable (exit 0, a log, no ALSA line),
#   - runs it in a window under Xvfb (a screenshot; the window's class and icon, when xprop is there),
#   - validates the desktop entry, as shipped and as installed,
#   - installs it with install.sh into a temporary HOME holding saves, runs the installed game, and checks
#     that uninstall.sh leaves the saves untouched and nothing else behind.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."

build=1
[[ "${1:-}" == --no-build ]] && build=0
((build)) && tools/package.sh linux-x64
version="$(dotnet msbuild src/Desktop/WheelWorks.Desktop.csproj -getProperty:Version)"
archive="dist/wheelworks-$version-linux-x64.tar.gz"
[[ -f "$archive" ]] || { echo "check-package: no $archive (run tools/package.sh linux-x64)" >&2; exit 1; }

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
fail() { printf 'FAIL: %s\n' "$*" >&2; exit 1; }
ok() { printf 'ok: %s\n' "$*"; }

tar -C "$tmp" -xzf "$archive"
pkg="$tmp/wheelworks-$version-linux-x64"
for f in WheelWorks libraylib.so wheelworks.desktop install.sh uninstall.sh README.txt icons/wheelworks-48.png; do
    [[ -e "$pkg/$f" ]] || fail "the package has no $f"
done
ok "unpacked $archive ($(du -sh "$pkg" | cut -f1))"

# ---- a headless run with nothing of the build machine: no dotnet on PATH, no DOTNET_* variables
mkdir -p "$tmp/home" "$tmp/nobin"
rc=0
(cd "$pkg" && env -i PATH="$tmp/nobin" HOME="$tmp/home" ./WheelWorks --headless --seconds 5 --data-dir "$tmp/headless") \
    >"$tmp/headless.out" 2>&1 || rc=$?
((rc == 0)) || { tail -20 "$tmp/headless.out" >&2; fail "the headless run exited with $rc"; }
[[ -f "$tmp/headless/wheelworks.log" ]] || fail "the headless run wrote no log"
head -1 "$tmp/headless/wheelworks.log" | grep -q "WheelWorks $version headless" || fail "the log's first line does not name version $version"
grep -q Unhandled "$tmp/headless/wheelworks.log" && fail "the headless run logged an unhandled exception"
ok "headless run without dotnet: exit 0, log starts '$(head -1 "$tmp/headless/wheelworks.log" | cut -c1-40)...'"

# ---- a window run under Xvfb
if command -v xvfb-run >/dev/null; then
    cat >"$tmp/window.sh" <<'SH'
#!/bin/bash
cd "$1"; shift
env -i PATH=/usr/bin:/bin HOME="$HOME_FOR_GAME" DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" LIBGL_ALWAYS_SOFTWARE=1 \
    ./WheelWorks "$@" &
pid=$!
if command -v xprop >/dev/null && command -v xdotool >/dev/null; then
    for _ in $(seq 1 60); do
        w=$(xdotool search --name '^WheelWorks$' 2>/dev/null | head -1) && [[ -n "$w" ]] && break
        sleep 0.25
    done
    sleep 1
    if [[ -n "${w:-}" ]]; then
        xprop -id "$w" WM_CLASS >"$OUT/wmclass" 2>&1 || true
        xprop -id "$w" -notype 32c _NET_WM_ICON 2>/dev/null | head -c 200 >"$OUT/icon" || true
    fi
fi
wait $pid
SH
    chmod +x "$tmp/window.sh"
    rc=0
    HOME_FOR_GAME="$tmp/home" OUT="$tmp" timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" \
        "$tmp/window.sh" "$pkg" --seconds 8 --screenshot "$tmp/shot.png" --data-dir "$tmp/window" --window-size 540x960 \
        >"$tmp/window.out" 2>&1 || rc=$?
    ((rc == 0)) || { tail -20 "$tmp/window.out" >&2; fail "the window run exited with $rc"; }
    [[ -s "$tmp/shot.png" ]] || fail "the window run saved no screenshot"
    grep -q '^ALSA lib' "$tmp/window.out" && fail "the window run printed ALSA's own messages"
    mkdir -p out && cp "$tmp/shot.png" out/package-shot.png
    ok "window run under Xvfb: screenshot out/package-shot.png, no ALSA line on the console"
    if [[ -f "$tmp/wmclass" ]]; then
        wmclass="$(grep -o '"[^"]*"$' "$tmp/wmclass" | tr -d '"')"
        entry_class="$(sed -n 's/^StartupWMClass=//p' "$pkg/wheelworks.desktop")"
        [[ "$wmclass" == "$entry_class" ]] || fail "the window's class is '$wmclass', the entry's StartupWMClass '$entry_class'"
        grep -q 'Icon\|[0-9]' "$tmp/icon" || fail "the window has no _NET_WM_ICON"
        ok "window class $wmclass matches StartupWMClass; _NET_WM_ICON is set"
    fi
else
    echo "skipped: the window run (no xvfb-run)"
fi

# ---- the desktop entry and the installer
validate() { if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$1" || fail "desktop-file-validate: $1"; fi; }
validate "$pkg/wheelworks.desktop"

home="$tmp/player home"   # a space in the path, as the entry's quoting must handle
saves="$home/.local/share/wheelworks"
mkdir -p "$saves/backups" "$home/.local/share/applications" "$home/Documents"
printf '{"userData":"{\\"level\\":7}"}' >"$saves/prefs.json"
printf 'older' >"$saves/backups/prefs-1700000000.json"
printf 'INFO earlier run\n' >"$saves/wheelworks.log"
printf 'other app\n' >"$home/.local/share/applications/other.desktop"
snapshot() { (cd "$home" && find . -printf '%y %m %p\n' | sort && find . -type f -printf '%T@ %s %p\n' | sort -k3 && find . -type f -exec sha1sum {} + | sort -k2); }
snapshot >"$tmp/before"

env -i PATH=/usr/bin:/bin HOME="$home" "$pkg/install.sh" >"$tmp/install.out" || { cat "$tmp/install.out" >&2; fail "install.sh failed"; }
installed="$home/.local/opt/wheelworks"
entry="$home/.local/share/applications/wheelworks.desktop"
[[ -x "$installed/WheelWorks" ]] || fail "install.sh put no program in $installed"
[[ -f "$entry" ]] || fail "install.sh wrote no entry"
validate "$entry"
for png in "$pkg"/icons/wheelworks-*.png; do
    size="${png##*-}"; size="${size%.png}"
    cmp -s "$png" "$home/.local/share/icons/hicolor/${size}x${size}/apps/wheelworks.png" || fail "icon ${size}x${size} not installed"
done
grep -qx "Exec=\"$installed/WheelWorks\"" "$entry" || fail "the entry's Exec does not run $installed/WheelWorks: $(grep ^Exec "$entry")"
cmp -s <(snapshot | grep ' ./.local/share/wheelworks' ) <(grep ' ./.local/share/wheelworks' "$tmp/before") || fail "install.sh changed the saves"
rc=0
env -i PATH=/usr/bin:/bin HOME="$home" "$installed/WheelWorks" --headless --seconds 2 --data-dir "$tmp/installed-run" >/dev/null 2>&1 || rc=$?
((rc == 0)) || fail "the installed game exited with $rc"
# A second install updates in place.
env -i PATH=/usr/bin:/bin HOME="$home" "$pkg/install.sh" >/dev/null || fail "a second install.sh failed"
ok "install.sh: program, entry (valid, Exec quoted), $(ls "$pkg"/icons | wc -l) icons; the installed game runs; saves untouched"

env -i PATH=/usr/bin:/bin HOME="$home" "$installed/uninstall.sh" >"$tmp/uninstall.out" || { cat "$tmp/uninstall.out" >&2; fail "uninstall.sh failed"; }
snapshot >"$tmp/after"
if ! diff -u "$tmp/before" "$tmp/after" >"$tmp/diff"; then
    cat "$tmp/diff" >&2
    fail "install then uninstall did not leave HOME as it was"
fi
ok "uninstall.sh: HOME exactly as before (saves, their times and modes, other entries), nothing left behind"
echo "package check passed"
