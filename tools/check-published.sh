#!/usr/bin/env bash
# Publishes the Linux build, unpacks its archive as a player would and runs it from an unrelated
# working directory: 60 headless frames, every level and scene headless with a grab, a drag and the
# break key, then 60 frames in a window under a virtual screen with a screenshot. Prints one "published ok: CHECK" or "published FAILED: CHECK" line per check and exits
# non-zero when any check fails. Needs xvfb-run (Debian's xvfb) for the window check.
set -uo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
failed=0
check() { # NAME COMMAND...: runs the command, its output kept in $work/NAME.log
  local name=$1; shift
  if "$@" >"$work/$name.log" 2>&1; then echo "published ok: $name"
  else echo "published FAILED: $name"; tail -n 30 "$work/$name.log" | sed 's/^/    /'; failed=1; fi
}
has_line() { grep -qF "$2" "$1" || { echo "no line '$2' in $1"; return 1; }; }
# Runs the game; fails on a non-zero exit or when a hook threw (the frame loop logs it and goes on).
plays() { local out status=0; out=$("$game" "$@" 2>&1) || status=$?; echo "$out"; ((status == 0)) && ! grep -qF ' threw ' <<<"$out"; }
big_png() { [[ -s $1 && $(stat -c %s "$1") -gt 10000 ]] || { echo "$1 is missing or too small for a drawn frame"; return 1; }; }

check publish tools/publish.sh --out "$work/artifacts" linux-x64
((failed)) && exit 1
mkdir -p "$work/player" "$work/elsewhere"
check unpack tar -xzf "$work/artifacts/Ragdrag-linux-x64.tar.gz" -C "$work/player"
game=$work/player/Ragdrag-linux-x64/Ragdrag
# The player's folder holds the game, the graphics library and content/, nothing else (no symbols, no docs).
only_game() { local extra; extra=$(ls -A "$1" | grep -vxE 'Ragdrag|libraylib\.so|content'); [[ -z $extra ]] || { echo "unexpected files: $extra"; return 1; }; }
check folder-contents only_game "$work/player/Ragdrag-linux-x64"

cd "$work/elsewhere"
check headless-60-frames plays --headless --frames 60 --data-dir "$work/data-headless"
check headless-log has_line "$work/data-headless/log.txt" "[GameManager.CoStartLevel] Level:1"
# Reflection reaches each level's and scene's own classes, which a native build must have kept.
printf '5 key B\n30 press 270 380\n40 move 300 500\n60 release 300 500\n' >"$work/play.txt"
levels=$(find "$work/player/Ragdrag-linux-x64/content/Levels" -name 'Level*.json' | wc -l)
for ((n = 1; n <= levels; n++)); do
  check "level-$n" plays --headless --frames 120 --level "$n" --input "$work/play.txt" --data-dir "$work/data-levels"
done
for scene in Demo Geometry SoftBody; do
  check "scene-$scene" plays --headless --frames 30 --scene "$scene" --data-dir "$work/data-scenes"
done
check window-60-frames xvfb-run -a -s "-screen 0 1280x1024x24" "$game" --frames 60 --screenshot "$work/shot.png" --data-dir "$work/data-window"
check window-screenshot big_png "$work/shot.png"
exit "$failed"
