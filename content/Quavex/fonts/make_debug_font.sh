#!/usr/bin/env bash
# Draws DebugFont.png next to this script: the developer screens' font grid for DebugText. 16 x 16 cells of 16 x 32
# pixels hold the character codes 0-255 row by row from the top-left (control codes and 128-159 stay empty), white
# glyphs of DejaVu Sans on transparency; the cell of code 127 is a solid block (the text's background samples it).
# Needs ImageMagick: bash make_debug_font.sh
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
font="$here/../../fonts/DejaVuSans.ttf"
args=()
for code in $(seq 33 126) $(seq 161 255); do
    col=$((code % 16)); row=$((code / 16))
    x=$((col * 16 + 8)); y=$((row * 32 + 16))
    ch=$(printf "\\$(printf '%03o' "$code")" | iconv -f latin1 -t utf-8)
    case "$ch" in
        "'") ch="\\'" ;;
        "\\") ch="\\\\" ;;
    esac
    args+=(-draw "text $((x - 128)),$((y - 256)) '$ch'")
done
convert -size 256x512 xc:none -fill white -font "$font" -pointsize 22 -gravity center "${args[@]}" \
    -draw "rectangle $((127 % 16 * 16)),$((127 / 16 * 32)) $((127 % 16 * 16 + 15)),$((127 / 16 * 32 + 31))" \
    "PNG32:$here/DebugFont.png"
echo "wrote $here/DebugFont.png"
