#!/usr/bin/env bash
# Checks, with real processes, that a killed game loses at most the last 30 s of play and that SIGHUP saves.
# Usage: tools/check-saves.sh [SECONDS_BEFORE_KILL]   (default 120; builds the desktop project first)
# Each run plays headless on the real clock (--headless --real-time) from a record whose tutorial is done.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
play="${1:-120}"
dotnet build src/Desktop -v q -nologo >/dev/null
game=(dotnet src/Desktop/bin/Debug/net10.0/WheelWorks.dll --headless --real-time --set consentDialog=false)

record_dir() {
    local dir; dir="$(mktemp -d)"
    # A player past the tutorial with a little money; lastTime 0 so no offline offer opens.
    printf '%s' '{"userData":"{\"guide\":2,\"guideStep\":6,\"level\":3,\"money\":\"5000\",\"VersionNum\":14}"}' >"$dir/prefs.json"
    echo "$dir"
}

saved_time() { python3 -c 'import json,sys; p=json.load(open(sys.argv[1])); print(json.loads(p["userData"])["lastTime"])' "$1/prefs.json"; }
saved_money() { python3 -c 'import json,sys; p=json.load(open(sys.argv[1])); print(json.loads(p["userData"])["money"])' "$1/prefs.json"; }

status=0

dir="$(record_dir)"
"${game[@]}" --data-dir "$dir" >/dev/null 2>&1 &
pid=$!
sleep "$play"
killed_at="$(date +%s)"
kill -9 "$pid"
wait "$pid" 2>/dev/null || true
lost=$((killed_at - $(saved_time "$dir")))
echo "kill -9 after ${play} s: last save ${lost} s before the kill, money saved $(saved_money "$dir")"
((lost <= 31)) || { echo "FAIL: more than 30 s of play lost"; status=1; }
rm -rf "$dir"

dir="$(record_dir)"
"${game[@]}" --data-dir "$dir" >/dev/null 2>&1 &
pid=$!
sleep 20
hup_at="$(date +%s)"
kill -HUP "$pid"
code=0; wait "$pid" || code=$?
lost=$((hup_at - $(saved_time "$dir")))
echo "SIGHUP after 20 s: exit code ${code}, last save ${lost} s before the signal"
grep -q "interrupted" "$dir/wheelworks.log" || { echo "FAIL: the run did not stop the normal way"; status=1; }
((code == 0 && lost <= 1 && lost >= -1)) || { echo "FAIL: SIGHUP did not end the run with a save"; status=1; }
rm -rf "$dir"

exit $status
