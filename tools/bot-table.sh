#!/usr/bin/env bash
# Flies every mission from 1 to 20, the six boss levels too, with the autopilot, without --god unless
# asked, and prints a table: level, seed, outcome, score, lives, lost, the company (guests and
# wingmen home of those that flew), the bonuses shot open, the scene it ended in, and why a mission
# was lost (with how much of its boss was left).
#   tools/bot-table.sh [--kit] [--god] [levels] [seeds] [parallel jobs]
# Level 20 runs for up to 800 s (FINAL_SECONDS), until the end-of-campaign scene "EndWorld" is reached.
# Without --kit every mission starts from a fresh store: the primary gun alone.
# With --kit the store first holds what a player who won levels 1 .. N-1 in order could own at
# level N: rank N, the coins those first wins pay, spent in the arsenal on the next weapon the rank
# allows (W0 at rank 2 for 700, W1 at 4 for 2000, W2 at 6 for 1200, W3 at 8 for 1700), then on
# packs of rounds for the weapon taken (10 for 50 or 70), and the shield (3500) once it is spare.
# It assumes every round was fired in the mission before, and counts no bonus game, daily gift or
# coins picked up in flight, so it is the least such a player would have.
#   level  coins won  bought by then (running total spent)        taken          rounds
#   1          0      -                                           -              -
#   2        500      -                                           -              -
#   3-4      900      W0 (700)                                    DobleBullet    -
#   5       2800      W0 W1 (2700)                                DobleBulletX   -
#   6       3400      W0 W1 (2700)                                DobleBulletX   -
#   7-8     4000      W0 W1 W2 (3900) + 2 packs                   DobleRocket    R1 40
#   9       6500      + W3 (5600) + 4 packs                       DobleRocketX   R2 70
#   10-16   7200+     W0..W3, 100 rounds before each mission      DobleRocketX   R2 100
#   17-20  16000+     W0..W3, 100 rounds, then the shield         DobleRocketX   R2 100, shield
set -euo pipefail
cd "$(dirname "$0")/.."
kit=0
god=""
while :; do
  case "${1:-}" in
    --kit) kit=1; shift ;;
    --god) god=--god; shift ;;
    *) break ;;
  esac
done
levels=${1:-"$(seq -s ' ' 1 20)"}
seeds=${2:-"1 2 3"}
jobs=${3:-$(nproc)}
dll=${BOT_TABLE_DLL:-src/Odonata/bin/Release/net10.0/odonata.dll}
[ -f "$dll" ] || dotnet build src/Odonata -c Release >/dev/null
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

# The store a player reaching level $1 would bring (table above).
kit_args() {
  local l=$1 weapon="" rounds=""
  [ "$kit" = 1 ] || return 0
  local a=(--int "Rank=$l")
  [ "$l" -ge 3 ] && a+=(--int W0=1) && weapon=DobleBullet
  [ "$l" -ge 5 ] && a+=(--int W1=1) && weapon=DobleBulletX
  [ "$l" -ge 7 ] && a+=(--int W2=1) && weapon=DobleRocket && rounds="R1=40"
  [ "$l" -ge 9 ] && a+=(--int W3=1) && weapon=DobleRocketX && rounds="R2=70"
  [ "$l" -ge 10 ] && rounds="R2=100"
  [ "$l" -ge 17 ] && a+=(--int Hamlet=1 --int HamletUse=1 --int HamletLives=100)
  [ -n "$weapon" ] && a+=(--text "Weapon=$weapon")
  [ -n "$rounds" ] && a+=(--int "$rounds")
  echo "${a[@]}"
}

one() {
  local l=$1 s=$2 r="$out/$1-$2.json"
  # shellcheck disable=SC2046
  # The final boss's 3000 lives may take longer than the others' time; its mission ends in "EndWorld".
  local run=(--seconds 420)
  [ "$l" = 20 ] && run=(--seconds "${FINAL_SECONDS:-800}" --until-scene EndWorld)
  dotnet "$dll" sim --scene Mission --level "$l" --seed "$s" $(kit_args "$l") $god "${run[@]}" --bot --report "$r" >/dev/null 2>&1 || true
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
    why = f"still flying at {r['seconds']:.0f} s"
if r["outcome"] != "won":
    why += f", the boss at {m['boss']['lives']} of {m['boss']['of']} lives" if m.get("boss") else ", before the boss" if int(l) in (1, 4, 8, 12, 16, 20) else ""
if r["exceptions"]: why += f" ({r['exceptions']} exceptions)"
if r["outcome"] != "won" and "enemies" in m:
    # What got away, by kind: escaped/released and the amount they added.
    why += ":" + "".join(f" {k} {e['escaped']}/{e['released']}={e['lost']}" for k, e in m["enemies"].items() if e["lost"])
def home(k):
    c = m.get(k, {})
    return f"{c.get('flown', 0) - c.get('lost', 0)}/{c.get('flown', 0)}" if c.get("flown") else "-"
company = f"g {home('guests')} w {home('wingmen')}"
bonuses = sum(m.get("bonuses", {}).values())
# One write per line: the runs finish side by side into one pipe.
sys.stdout.write(f"{l:>5} {s:>4}  {r['outcome']:<7}{m.get('score', 0):>6}{m.get('lives', 0):>6}{m.get('lost', 0):>6}  {company:<11}{bonuses:>3}  {r.get('scene', ''):<9} {why}\n")
PY
}
export -f one kit_args
export dll out kit god
echo "level seed  outcome score lives  lost  company  bonus  scene     why"
for l in $levels; do for s in $seeds; do echo "$l $s"; done; done | xargs -P "$jobs" -n 2 bash -c 'one "$0" "$1"' | sort -n -k1 -k2
