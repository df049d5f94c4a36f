#!/usr/bin/env bash
# Counts how many quick clicks land in the real window: the start scene's language list (the terms
# already accepted), clicked N times (20 by default), each time on the entry after the highlighted
# one; a click counts when the highlight moved there. "click" sends xdotool's click, press and
# release back to back (what a touchpad's tap-to-click sends); "hold" keeps the button down 0.2 s.
#   tools/click-count.sh [click|hold] [N]
# Needs xdotool, ImageMagick and python3; without a DISPLAY it runs itself under xvfb-run.
# Uses the Release build (dotnet build -c Release first) and a throw-away data folder.
set -euo pipefail
cd "$(dirname "$0")/.."
mode=${1:-click}
rounds=${2:-20}
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 540x960x24" "$0" "$mode" "$rounds"
fi
exe=src/Odonata/bin/Release/net10.0/odonata.dll
data=$(mktemp -d)
trap 'kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; rm -rf "$data"' EXIT
dotnet "$exe" prefs --data-dir "$data" set Privacy 1 >/dev/null
dotnet "$exe" play --data-dir "$data" --mute >"$data/out.txt" 2>&1 &
pid=$!
# The logo's whole run, then the language list (longer on a first paint of the art).
for _ in $(seq 1 60); do
  sleep 1
  grep -q "Text: atlas page" "$data/odonata.log" 2>/dev/null && break
done
sleep 13
wid=$(xdotool search --pid "$pid" | tail -1)
eval "$(xdotool getwindowgeometry --shell "$wid")"
read -r sx ox oy < <(python3 -c "w,h=$WIDTH,$HEIGHT; s=min(w/1080,h/1920); print(s, $X+(w-1080*s)/2, $Y+(h-1920*s)/2)")
pt() { python3 -c "print(int($ox+$1*$sx), int($oy+$2*$sx))"; }
rows=(440 540 640)   # English, Português, Español: their middles on the 1080 x 1920 canvas
shot="$data/s.png"
lit() {
  for k in 0 1 2; do
    read -r cx cy < <(pt 380 $((rows[k] - 30)))
    w=$(python3 -c "print(int(320*$sx))"); h=$(python3 -c "print(int(60*$sx))")
    y=$(convert "$shot" -crop "${w}x${h}+${cx}+${cy}" +repage -fx "(r>0.8 && g>0.7 && b<0.35)" -format "%[fx:mean]" info:)
    if python3 -c "import sys; sys.exit(0 if $y > 0.01 else 1)"; then echo "$k"; return; fi
  done
  echo -1
}
import -window root "$shot"
cur=$(lit)
ok=0
for _ in $(seq 1 "$rounds"); do
  target=$(((cur + 1) % 3))
  read -r px py < <(pt 540 "${rows[target]}")
  xdotool mousemove "$px" "$py"
  sleep 0.15
  if [ "$mode" = hold ]; then xdotool mousedown 1 sleep 0.2 mouseup 1; else xdotool click 1; fi
  sleep 0.35
  import -window root "$shot"
  cur=$(lit)
  if [ "$cur" = "$target" ]; then ok=$((ok + 1)); fi
done
grep -h "input:" "$data/odonata.log" || true
echo "$mode: $ok of $rounds clicks landed"
