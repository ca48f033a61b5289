#!/usr/bin/env bash
# Draws the game's icon (the floor's wheel and hamster art) into packaging/icons/wheelworks-<size>.png:
# the window's icon, built into the program, and the icons the Linux package installs.
# Without a display it runs under xvfb-run with software OpenGL. Commit the files it writes.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
run=(dotnet run --project src/Desktop -c Release -- --write-icons packaging/icons)
if [[ -n "${DISPLAY:-}" ]]; then
    "${run[@]}"
else
    LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 640x480x24" "${run[@]}"
fi
