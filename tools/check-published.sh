#!/usr/bin/env bash
# Checks the four archives of tools/publish.sh as a player gets them:
#   tools/check-published.sh [DIR]
# DIR holds the archives (tools/publish.sh --out DIR); without it all four are published into a
# temporary folder first. The Linux archive is unpacked outside the repository and run from an
# unrelated working directory: --version, the first line of log.txt, the menu entry (installed as the
# README says) and the icon, 60 headless frames, every level and scene headless with a grab, a drag and
# the break key, then 60 frames in a window under a virtual screen with a screenshot. The Windows
# executable must be a windowed program with the icon and version in its resources (read from its
# header), and each macOS bundle must carry the version in its Info.plist, its code signed ad hoc.
# Prints one "published ok: CHECK" or "published FAILED: CHECK" line per check and exits non-zero when
# any check fails. Needs xvfb-run (Debian's xvfb) for the window check.
set -uo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)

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
binary() { python3 "$repo/tools/check-binary.py" "$@"; }
# The folder holds exactly these names, nothing else (no symbols, no docs).
only() { local folder=$1 extra; shift; extra=$(ls -A "$folder" | grep -vxF -f <(printf '%s\n' "$@")); [[ -z $extra ]] || { echo "unexpected files in $folder: $extra"; return 1; }; }
licences=(LICENSE THIRD-PARTY-NOTICES.txt dotnet-THIRD-PARTY-NOTICES.txt)

version=$(tools/version.sh) || exit 1
artifacts=${1:-}
if [[ -z $artifacts ]]; then
  artifacts=$work/artifacts
  check publish tools/publish.sh --out "$artifacts"
  ((failed)) && exit 1
fi
artifacts=$(cd "$artifacts" && pwd)
mkdir -p "$work/player" "$work/elsewhere"

# Linux: unpacked and played outside the repository.
linux=Ragdrag-$version-linux-x64
check linux-unpack tar -xzf "$artifacts/$linux.tar.gz" -C "$work/player"
folder=$work/player/$linux
game=$folder/Ragdrag
check linux-folder only "$folder" Ragdrag libraylib.so content ragdrag.desktop ragdrag.png "${licences[@]}"
cd "$work/elsewhere"
check linux-version bash -c '[[ $("$0" --version) == "Ragdrag $1" ]] || { echo "--version printed: $("$0" --version)"; exit 1; }' "$game" "$version"
check headless-60-frames plays --headless --frames 60 --data-dir "$work/data-headless"
check headless-log has_line "$work/data-headless/log.txt" "[GameManager.CoStartLevel] Level:1"
first_line() { local line; line=$(head -n 1 "$1"); [[ $line == "Ragdrag $version, "*", player build (Release, native)" ]] || { echo "first line of $1: $line"; return 1; }; }
check log-first-line first_line "$work/data-headless/log.txt"
check icon binary png "$folder/ragdrag.png" 256
# The README's one-line install into a user's menu, into a scratch home; then the entry must point at the game.
menu_entry() {
  (cd "$folder" && HOME=$work/home && mkdir -p ~/.local/share/applications && sed "s|@DIR@|$PWD|g" ragdrag.desktop >~/.local/share/applications/ragdrag.desktop)
  local entry=$work/home/.local/share/applications/ragdrag.desktop
  cat "$entry"
  if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$entry" || return 1; fi
  has_line "$entry" "Exec=\"$game\"" && has_line "$entry" "Icon=$folder/ragdrag.png" && has_line "$entry" "Categories=Game;" &&
    [[ -x $game && -f $folder/ragdrag.png ]]
}
check menu-entry menu_entry
# Reflection reaches each level's and scene's own classes, which a native build must have kept.
printf '5 key B\n30 press 270 380\n40 move 300 500\n60 release 300 500\n' >"$work/play.txt"
levels=$(find "$folder/content/Levels" -name 'Level*.json' | wc -l)
for ((n = 1; n <= levels; n++)); do
  check "level-$n" plays --headless --frames 120 --level "$n" --input "$work/play.txt" --data-dir "$work/data-levels"
done
for scene in Demo Geometry SoftBody; do
  check "scene-$scene" plays --headless --frames 30 --scene "$scene" --data-dir "$work/data-scenes"
done
# The player's build carries none of the development tools (their type names would be in the executable),
# and --dev there says it is a player's build and plays on.
no_dev_tools() { ! grep -qaE 'DesignerTools|LiveReload|MoveAndSave|InspectorOverlay' "$game" || { echo "$game holds development-tool types"; return 1; }; }
check no-dev-tools no_dev_tools
dev_switch() { local out; out=$(plays --headless --frames 30 --dev --data-dir "$work/data-dev") || { echo "$out"; return 1; }; grep -qF "this is a player's build" <<<"$out" || { echo "--dev printed: $out"; return 1; }; }
check dev-switch dev_switch
check window-60-frames xvfb-run -a -s "-screen 0 1280x1024x24" "$game" --frames 60 --screenshot "$work/shot.png" --data-dir "$work/data-window"
check window-screenshot big_png "$work/shot.png"
cd "$repo"

# Windows: read, not run.
windows=Ragdrag-$version-win-x64
check windows-unpack unzip -q "$artifacts/$windows.zip" -d "$work/player"
check windows-folder only "$work/player/$windows" Ragdrag.exe raylib.dll content "${licences[@]}"
check windows-exe binary windowed "$work/player/$windows/Ragdrag.exe" packaging/icon/ragdrag.ico "$version"

# macOS: the bundle as the Finder sees it.
plist_value() { # PLIST KEY: the string after <key>KEY</key>
  sed -n "/<key>$2<\/key>/{n;s|.*<string>\(.*\)</string>.*|\1|p}" "$1"
}
bundle() { # FOLDER ARCH
  local app=$1/Ragdrag.app plist=$1/Ragdrag.app/Contents/Info.plist
  only "$1" Ragdrag.app "${licences[@]}" &&
    [[ $(plist_value "$plist" CFBundleShortVersionString) == "$version" && $(plist_value "$plist" CFBundleVersion) == "$version" ]] &&
    [[ -x $app/Contents/MacOS/$(plist_value "$plist" CFBundleExecutable) && -f $app/Contents/MacOS/libraylib.dylib ]] &&
    [[ -f $app/Contents/Resources/$(plist_value "$plist" CFBundleIconFile) && -d $app/Contents/Resources/content/Levels ]] &&
    binary signed "$app/Contents/MacOS/Ragdrag" "$2" || { echo "bundle $app:"; cat "$plist"; return 1; }
  # Intel Macs start unsigned libraries; Apple silicon needs every one signed.
  [[ $2 != arm64 ]] || binary signed "$app/Contents/MacOS/libraylib.dylib" arm64
}
for arch in x64 arm64; do
  mac=Ragdrag-$version-osx-$arch
  check "macos-$arch-unpack" tar -xzf "$artifacts/$mac.tar.gz" -C "$work/player"
  check "macos-$arch-bundle" bundle "$work/player/$mac" "$arch"
done
exit "$failed"
