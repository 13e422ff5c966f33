#!/bin/bash
# Screenshot of a hero that has just lost an arm, with the break effect, under its own Xvfb.
#   tools/shots/lost-arm.sh [OUT.png] [FRAMES] [SCRIPT]
#   tools/shots/lost-arm.sh --content-only DIR     (only write the shot's content copy to DIR/content)
# Plays Level10 of the "Default" table with the pointer script lost-arm.txt in the window, from a copy of content/
# whose camera sits close behind and above the hero and whose crash wall is recoloured (the game's own content stays
# as it is), and saves frame FRAMES.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
out=${1:-$repo/lost-arm.png}
frames=${2:-258}
script=$(cd "$(dirname "${3:-$here/lost-arm.txt}")" && pwd)/$(basename "${3:-$here/lost-arm.txt}")
work=$(mktemp -d)
xvfb_pid=""
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

# The content copy alone, for trying scripts headless with the same camera: lost-arm.sh --content-only DIR
if [ "${1:-}" = "--content-only" ]; then work=$(mkdir -p "$2" && cd "$2" && pwd); trap - EXIT; fi
rm -rf "$work/content"
cp -r "$repo/content" "$work/content"
# A close camera: 3.5 above and 6 behind the chest, looking down at it, instead of 5.5 and 14; no pull-back with speed.
python3 - "$work/content/levels/GameSettings.json" <<'PY'
import json, re, sys
path = sys.argv[1]
text = re.sub(r'^\s*//.*$', '', open(path).read(), flags=re.M)
settings = json.loads(text)
settings["CameraLocalPosition"] = [0, 2.5, -3.0]
settings["CameraLocalEuler"] = [30, 0, 0]
settings["FollowCameraZMap"] = [0, 0]
json.dump(settings, open(path, "w"), indent=2)
PY
# The hero starts moving at once instead of waiting frozen for the first press, as when the script was timed.
sed -i 's/"isFreezeAtStart": true/"isFreezeAtStart": false/' "$work/content/templates/hero/Hero.template.json"
# The wall the hero crashes into turns slate blue (it is orange like the hero); colours only, so the crash is the same.
python3 - "$work/content/levels/Level10.template.json" <<'PY'
import json, re, sys
path = sys.argv[1]
level = json.loads(re.sub(r'^\s*//.*$', '', open(path).read(), flags=re.M))
def walk(o):
    if o.get("name") == "Beam00":
        for c in o.get("components", []):
            if "SharedMaterial" in c: c["SharedMaterial"]["Color"] = [0.32, 0.42, 0.58, 1.0]
    for c in o.get("children", []): walk(c)
walk(level)
json.dump(level, open(path, "w"), indent=2)
PY

if [ "${1:-}" = "--content-only" ]; then exit 0; fi
dotnet build -c Release "$repo/desktop" -v q -nologo >/dev/null
Xvfb -displayfd 3 -screen 0 1200x2100x24 -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
xvfb_pid=$!
for _ in $(seq 1 100); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(head -n1 "$work/display")"
printf 'pcm.!default { type null }\n' > "$work/asound.conf"
export ALSA_CONFIG_PATH="$work/asound.conf"

# A window opened right after the server came up is sometimes refused: try up to three times.
rm -f "$out"
for attempt in 1 2 3; do
    rm -rf "$work/data"
    dotnet run -c Release --no-build --project "$repo/desktop" -- --content "$work/content" --data-dir "$work/data" \
        --size 1080x1920 --table Default --level 10 --script "$script" --frames "$frames" --screenshot "$out" && [ -s "$out" ] && break
    sleep 1
done
[ -s "$out" ] || { echo "lost-arm.sh: no screenshot written" >&2; exit 1; }
