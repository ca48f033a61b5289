#!/usr/bin/env bash
# Start-up and a late game with the ReadyToRun package against `dotnet run -c Release`, side by side.
#
#   tools/measure-startup.sh [RUNS]      (default 5; builds the linux-x64 package first when it is missing)
#
# Each way of running is timed RUNS times, alternating, and the medians are printed:
#   first frame  a window run under Xvfb (software OpenGL): the game's own "First frame presented ... after the
#                process started" figure, and the wall time from the command to that log line (for
#                `dotnet run` this includes its build check and the start of a second process);
#   late hour    one virtual hour headless from the bench's 30-line late-game save (30 lines at levels 45 down
#                to 30, ten wheels each): the wall time of the whole command, and the money at the end.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

runs="${1:-5}"
version="$(dotnet msbuild src/Desktop/WheelWorks.Desktop.csproj -getProperty:Version)"
pkg="dist/wheelworks-$version-linux-x64"
[[ -x "$pkg/WheelWorks" ]] || tools/package.sh linux-x64 >/dev/null
dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
command -v xvfb-run >/dev/null || { echo "measure-startup: needs xvfb-run" >&2; exit 1; }

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
now() { date +%s.%N; }

# The bench's late-game record (bench/WheelWorks.Bench/LateGame.cs), as a prefs.json.
late_save() {
    mkdir -p "$1"
    python3 - "$1/prefs.json" <<'PY'
import json, sys
levels = [max(30, 45 - k) if k < 30 else 0 for k in range(40)]
wheels = [10 if k < 30 else 0 for k in range(40)]
record = {"level": 100, "storageLevel": 600, "guide": 1, "guideStep": 4, "evaluate": True, "condition": [True] * 6,
          "money": "1000000000000000000000000", "createTime": 1800000000, "line_level": levels, "line_wheelCount": wheels}
json.dump({"userData": json.dumps(record, separators=(",", ":"))}, open(sys.argv[1], "w"))
PY
}

money() { python3 -c 'import json,sys; print(json.loads(json.load(open(sys.argv[1]))["userData"])["money"])' "$1/prefs.json"; }

# The command of each way of running.
package_cmd=("$PWD/$pkg/WheelWorks")
run_cmd=(dotnet run --project "$PWD/src/Desktop" -c Release --no-launch-profile --)

first_frame() { # name, command... ; prints "<own seconds> <wall seconds>"
    local dir="$tmp/ff-$1-$RANDOM"; shift
    mkdir -p "$dir"
    local start; start="$(now)"
    LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24" "$@" --seconds 3 --data-dir "$dir" --window-size 540x960 \
        >/dev/null 2>&1 &
    local pid=$! wall=""
    while kill -0 "$pid" 2>/dev/null; do
        if [[ -z "$wall" ]] && grep -q 'First frame presented' "$dir/wheelworks.log" 2>/dev/null; then
            wall="$(awk -v a="$(now)" -v b="$start" 'BEGIN { printf "%.3f", a - b }')"
        fi
        sleep 0.01
    done
    wait "$pid" || true
    local own; own="$(sed -n 's/.*First frame presented \([0-9.]*\) s.*/\1/p' "$dir/wheelworks.log" | head -1)"
    echo "${own:-nan} ${wall:-nan}"
}

late_hour() { # name, command... ; prints "<wall seconds> <money>"
    local dir="$tmp/lh-$1-$RANDOM"; shift
    late_save "$dir"
    local start; start="$(now)"
    "$@" --headless --seconds 3600 --start-time 1800000000 --set consentDialog=false "${seed[@]}" --data-dir "$dir" >/dev/null 2>&1
    local wall; wall="$(awk -v a="$(now)" -v b="$start" 'BEGIN { printf "%.3f", a - b }')"
    echo "$wall $(money "$dir")"
}

# A program that takes --seed plays the same hour every time; the money must then agree to the digit.
seed=()
"${package_cmd[@]}" --help 2>/dev/null | grep -q -- '--seed' && seed=(--seed 1)

declare -A ff_own ff_wall lh_wall lh_money
for ((i = 1; i <= runs; i++)); do
    for way in package run; do
        declare -n cmd="${way}_cmd"
        read -r own wall < <(first_frame "$way" "${cmd[@]}")
        ff_own[$way]+="$own "; ff_wall[$way]+="$wall "
        read -r wall m < <(late_hour "$way" "${cmd[@]}")
        lh_wall[$way]+="$wall "; lh_money[$way]+="$m "
        unset -n cmd
    done
    echo "run $i of $runs done" >&2
done

median() { tr ' ' '\n' | sed '/^$/d' | sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "nan"; else if (NR % 2) print v[(NR + 1) / 2]; else printf "%.3f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

echo "linux-x64, $runs runs each, medians (every run in brackets)"
printf '%-34s %-16s %-16s\n' "" "package (R2R)" "dotnet run -c Release"
for row in "first frame, game's own figure (s)|ff_own" "first frame, wall from command (s)|ff_wall" "one late-game hour headless (s)|lh_wall"; do
    label="${row%%|*}"; declare -n values="${row##*|}"
    printf '%-34s %-16s %-16s\n' "$label" "$(median <<<"${values[package]}")" "$(median <<<"${values[run]}")"
    printf '%-34s [%s] [%s]\n' "" "${values[package]% }" "${values[run]% }"
    unset -n values
done
distinct="$(printf '%s\n' ${lh_money[package]} ${lh_money[run]} | sort -u | wc -l)"
if ((${#seed[@]})); then
    ((distinct == 1)) && echo "money after the hour: ${lh_money[package]%% *} in every run of both" \
        || echo "money after the hour DIFFERS between runs with --seed 1: package [${lh_money[package]% }], dotnet run [${lh_money[run]% }]"
else
    echo "money after the hour (no --seed in this program, so each run draws its own chances):"
    echo "  package [${lh_money[package]% }]"
    echo "  dotnet run [${lh_money[run]% }]"
fi
