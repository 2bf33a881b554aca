#!/usr/bin/env bash
# Renders one screenshot per level (content/Levels/LevelNN.json) under a virtual screen into
# docs/images/levels/LevelNN.png, puts them on one contact sheet, docs/images/levels.png, and makes
# the level map's thumbnails from them, content/Thumbnails/LevelNN.png (the size of a map tile).
# Needs xvfb-run (Xvfb) and ImageMagick's montage. Run it from anywhere after changing a level.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/docs/images/levels"
for tool in xvfb-run montage convert; do
  command -v "$tool" >/dev/null || { echo "gallery: $tool is missing (apt-get install xvfb imagemagick)" >&2; exit 2; }
done

dotnet build "$root/src/App" -c Release -v quiet -nologo >/dev/null
app="$root/src/App/bin/Release/net10.0/Ragdrag.dll"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
mkdir -p "$out"
rm -f "$out"/Level*.png

levels=$(cd "$root/content/Levels" && ls Level[0-9][0-9]*.json | sed -E 's/^Level0*([0-9]+)\.json$/\1/' | sort -n)
# Half a second in: the level is framed and its pieces have settled; nothing has been touched.
for n in $levels; do printf '%s\n' "$n"; done | xargs -P "$(nproc)" -I{} sh -c '
  name=$(printf "Level%02d" {})
  cd "$1" && xvfb-run -a dotnet "$2" --level {} --frames 30 --data-dir "$3/{}" --screenshot "$4/$name.png" >/dev/null 2>&1 \
    || { echo "gallery: level {} did not render" >&2; exit 1; }' _ "$root" "$app" "$data" "$out"

thumbs="$root/content/Thumbnails"
mkdir -p "$thumbs"
rm -f "$thumbs"/Level*.png
for n in $levels; do
  name=$(printf 'Level%02d' "$n")
  # 8-bit RGBA without extra chunks: what the game's picture reader takes.
  convert "$out/$name.png" -resize 170x302 -strip "PNG32:$thumbs/$name.png"
done

files=()
for n in $levels; do files+=("$out/$(printf 'Level%02d' "$n").png"); done
count=${#files[@]}
montage -label '%t' -font "$root/content/Fonts/DejaVuSans.ttf" -fill white -pointsize 16 "${files[@]}" -tile 10x -geometry 162x288+4+4 -background '#1b2430' "$root/docs/images/levels.png"
echo "gallery: $count levels in docs/images/levels/, docs/images/levels.png and content/Thumbnails/"
