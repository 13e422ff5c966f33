#!/usr/bin/env bash
# Plays the first level in the real window under a virtual screen with scripted mouse presses (alternating right
# and left walls, held about half a second each, as a person would tap), saves screenshots of the swing, and
# checks that the clear stored "levelIndex" 1. Needs: xvfb, xdotool, imagemagick (import), a Release build of desktop/.
# Usage: tools/sim/window-check.sh [OUT_DIR]
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
OUT=${1:-/tmp/torvane-window-check}
GAME="$ROOT/desktop/bin/Release/net10.0/Torvane.dll"
dotnet build "$ROOT/desktop" -c Release -v q > /dev/null
mkdir -p "$OUT"
DATA=$(mktemp -d)
DISPLAY_NUM=:$((70 + RANDOM % 20))
Xvfb "$DISPLAY_NUM" -screen 0 800x1400x24 >/dev/null 2>&1 &
XPID=$!
export DISPLAY=$DISPLAY_NUM
cleanup() { kill "${GPID:-}" 2>/dev/null || true; kill "$XPID" 2>/dev/null || true; rm -rf "$DATA"; }
trap cleanup EXIT
sleep 1
dotnet "$GAME" --data-dir "$DATA" --frames 3000 > "$OUT/game.log" 2>&1 &
GPID=$!
W=""
for _ in $(seq 1 60); do W=$(xdotool search --name Torvane 2>/dev/null | head -1 || true); [ -n "$W" ] && break; sleep 0.5; done
[ -n "$W" ] || { echo "window did not appear"; exit 1; }
sleep 2.5
eval "$(xdotool getwindowgeometry --shell "$W")"
press() { xdotool mousemove $((X + $1)) $((Y + $2)); xdotool mousedown 1; sleep "$3"; xdotool mouseup 1; }
for k in $(seq 1 10); do
  press 400 330 0.45 &
  P=$!
  sleep 0.3; import -window root -crop "${WIDTH}x${HEIGHT}+${X}+${Y}" +repage "$OUT/swing_$k.png"; wait "$P"
  sleep 0.12
  press 140 330 0.45
  sleep 0.12
  if grep -q '"levelIndex"' "$DATA/prefs.json" 2>/dev/null; then break; fi
done
sleep 0.5
if grep -A1 '"levelIndex"' "$DATA/prefs.json" 2>/dev/null | grep -q '"int": 1'; then
  echo "window check: level 1 cleared with scripted presses; screenshots in $OUT"
else
  echo "window check: level 1 was not cleared (see $OUT/game.log)"; exit 1
fi
