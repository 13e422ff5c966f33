#!/bin/bash
# The front end's screenshots, each at 540x960 and 720x1280, under its own Xvfb:
#   tools/shots/front.sh [OUT_DIR]        (default: out/shots)
# first-play hint (Level01), clear banner on Level01 and Level08 (autoplayed), pause overlay on Level01 and Level08,
# failure banner (Level04, the hero killed on cue), the camera after a wall hit on Level04 (a long pull into the
# first tower), and the restart prompt of a hero lying stuck (Level01). Every run starts from a fresh data folder,
# so the hint shows where it should and nothing of an earlier run is remembered.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
out=$(mkdir -p "${1:-$repo/out/shots}" && cd "${1:-$repo/out/shots}" && pwd)
work=$(mktemp -d)
xvfb_pid=""
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

dotnet build -c Release "$repo/desktop" -v q -nologo >/dev/null
Xvfb -displayfd 3 -screen 0 1200x2100x24 -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
xvfb_pid=$!
for _ in $(seq 1 100); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(head -n1 "$work/display")"
printf 'pcm.!default { type null }\n' > "$work/asound.conf"
export ALSA_CONFIG_PATH="$work/asound.conf"

# Pointer scripts: one long pull into the first tower of Level04; one short press that drops the hero to the ground.
printf '0.3 press 0.5 0.62\n2.6 release\n' > "$work/wall-hit.txt"
printf '0.3 press 0.5 0.3\n0.6 release\n' > "$work/stuck.txt"

shot() {  # NAME SIZE ARGS...
    local name=$1 size=$2; shift 2
    local png="$out/$name-$size.png"
    for attempt in 1 2 3; do
        rm -rf "$work/data"; rm -f "$png"
        dotnet run -c Release --no-build --project "$repo/desktop" -- --data-dir "$work/data" --size "$size" \
            --table Default --screenshot "$png" "$@" >"$work/run.log" 2>&1 || true
        [ -s "$png" ] && break
        sleep 1
    done
    if [ ! -s "$png" ]; then echo "FAIL: $png was not written"; cat "$work/run.log"; exit 1; fi
    echo "$png"
}

for size in 540x960 720x1280; do
    shot hint-level01 "$size" --level 1 --frames 90
    shot clear-level01 "$size" --level 1 --autoplay --end-frames 45
    shot clear-level08 "$size" --level 8 --autoplay --end-frames 45
    shot pause-level01 "$size" --level 1 --frames 90 --paused
    shot pause-level08 "$size" --level 8 --frames 90 --paused
    shot fail-level04 "$size" --level 4 --script "$work/wall-hit.txt" --kill-after 100 --end-frames 50
    shot wall-hit-level04 "$size" --level 4 --script "$work/wall-hit.txt" --frames 120
    shot stuck-level01 "$size" --level 1 --script "$work/stuck.txt" --frames 420
done
