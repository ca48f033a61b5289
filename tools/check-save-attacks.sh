#!/usr/bin/env bash
# Hostile data directories against the built game: a failed backup stops an import, and links, pipes and
# folders in place of the game's files are refused with exit 2 (nothing followed, nothing hangs).
# Usage: tools/check-save-attacks.sh   (builds the desktop project first)
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
dotnet build src/Desktop -v q -nologo >/dev/null
game=(dotnet src/Desktop/bin/Debug/net10.0/WheelWorks.dll)
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
status=0
fail() { echo "FAIL: $*"; status=1; }

record='{"userData":"{\"guide\":2,\"guideStep\":6,\"level\":3,\"money\":\"5000\",\"VersionNum\":14}"}'

# An import whose backup cannot be written changes nothing and says why.
dir="$tmp/import"; mkdir -p "$dir"
printf '%s' "$record" >"$dir/prefs.json"
printf 'not a folder' >"$dir/backups"
printf '%s' '{"userData":"{\"guide\":2,\"level\":9,\"money\":\"1\",\"VersionNum\":14}"}' >"$tmp/other.json"
code=0; out="$("${game[@]}" --data-dir "$dir" --import-save "$tmp/other.json" 2>&1)" || code=$?
if ((code != 2)) || ! grep -q "could not be backed up" <<<"$out" || grep -q "save imported" <<<"$out"; then
    fail "import with a failed backup: exit $code: $out"
fi
[[ "$(cat "$dir/prefs.json")" == "$record" ]] || fail "the import changed prefs.json although its backup failed"
echo "import with a failed backup: exit $code, prefs.json kept"

# Links and pipes in place of the lock, the log, analytics and window.json.
printf 'keep me' >"$tmp/victim"
for name in wheelworks.lock wheelworks.log analytics.jsonl window.json prefs.json; do
    for kind in link pipe; do
        dir="$tmp/$name-$kind"; mkdir -p "$dir"
        if [[ $kind == link ]]; then ln -s "$tmp/victim" "$dir/$name"; else mkfifo "$dir/$name"; fi
        code=0; out="$(timeout 30 "${game[@]}" --headless --frames 2 --data-dir "$dir" 2>&1)" || code=$?
        ((code == 2)) && grep -q "not a regular file" <<<"$out" || fail "$name as a $kind: exit $code"
        echo "$name as a $kind: exit $code"
    done
done
[[ "$(cat "$tmp/victim")" == "keep me" ]] || fail "a link was followed: $tmp/victim was written"

exit $status
