#!/usr/bin/env bash
# Flies every boss-less mission from 2 to 19 with the autopilot, without --god, and prints a table:
# level, seed, outcome, score, lives, lost, and why a mission was lost.
#   tools/bot-table.sh [levels] [seeds] [parallel jobs]
set -euo pipefail
cd "$(dirname "$0")/.."
levels=${1:-"2 3 5 6 7 9 10 11 13 14 15 17 18 19"}
seeds=${2:-"1 2 3"}
jobs=${3:-$(nproc)}
dll=src/Odonata/bin/Release/net10.0/odonata.dll
[ -f "$dll" ] || dotnet build src/Odonata -c Release >/dev/null
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

one() {
  local l=$1 s=$2 r="$out/$1-$2.json"
  dotnet "$dll" sim --scene Mission --level "$l" --seed "$s" --bot --seconds 400 --report "$r" >/dev/null 2>&1 || true
  python3 - "$l" "$s" "$r" <<'PY'
import json, sys
l, s, path = sys.argv[1:]
try:
    r = json.load(open(path))
except Exception as e:
    print(f"{l:>5} {s:>4}  no report ({e})"); sys.exit()
m = r["missions"][0] if r["missions"] else {}
why = ""
if r["outcome"] == "failed":
    why = "too many enemies got away" if m.get("lost", 0) > 100 else "the hero was shot down" if m.get("lives", 1) <= 0 else "a guest was lost"
elif r["outcome"] == "none":
    why = "still flying at 400 s"
if r["exceptions"]: why += f" ({r['exceptions']} exceptions)"
print(f"{l:>5} {s:>4}  {r['outcome']:<7}{m.get('score', 0):>6}{m.get('lives', 0):>6}{m.get('lost', 0):>6}  {why}")
PY
}
export -f one
export dll out
echo "level seed  outcome score lives  lost  why"
for l in $levels; do for s in $seeds; do echo "$l $s"; done; done | xargs -P "$jobs" -n 2 bash -c 'one "$0" "$1"' | sort -n -k1 -k2
