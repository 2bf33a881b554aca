#!/usr/bin/env bash
# Publishes the player's build of each platform and packs one archive per platform:
#   tools/publish.sh [--out DIR] [--ready-to-run] [PLATFORM...]
# PLATFORM is linux-x64, win-x64, osx-x64 or osx-arm64 (default: all four); DIR defaults to artifacts/.
# Each build is self-contained (no .NET needed) with the native raylib and content/ beside the game
# (src/App/App.csproj holds those settings). The Linux build is compiled ahead of time to one native
# executable (needs clang); --ready-to-run makes it like the others instead: the managed code in one
# ReadyToRun file, which runs on the bundled .NET runtime. (Windows and macOS cannot be compiled ahead
# of time here: that needs their own linkers.) Linux and macOS builds are packed as .tar.gz (which keeps
# the executable bit), the Windows build as .zip.
set -euo pipefail
cd "$(dirname "$0")/.."

out=artifacts
aot=true
platforms=()
while (($#)); do
  case $1 in
    --out) out=${2:?--out needs a folder}; shift 2 ;;
    --out=*) out=${1#--out=}; shift ;;
    --ready-to-run) aot=false; shift ;;
    linux-x64 | win-x64 | osx-x64 | osx-arm64) platforms+=("$1"); shift ;;
    *) echo "publish.sh: unknown platform or option '$1' (platforms: linux-x64 win-x64 osx-x64 osx-arm64)" >&2; exit 2 ;;
  esac
done
((${#platforms[@]})) || platforms=(linux-x64 win-x64 osx-x64 osx-arm64)
mkdir -p "$out"
out=$(cd "$out" && pwd)

for rid in "${platforms[@]}"; do
  name=Ragdrag-$rid
  rm -rf "${out:?}/$name"
  echo "Publishing $name"
  native=()
  if [[ $rid == linux-x64 && $aot == true ]]; then
    command -v clang >/dev/null || { echo "publish.sh: the native Linux build needs clang (apt-get install clang), or use --ready-to-run" >&2; exit 1; }
    native=(-p:NativeBuild=true)
  fi
  log=$out/$name.publish.log
  if ! dotnet publish src/App -c Release -r "$rid" "${native[@]}" -o "$out/$name" -nologo -v quiet >"$log" 2>&1; then
    tail -n 40 "$log" >&2
    echo "publish.sh: publishing $name failed (whole output: $log)" >&2
    exit 1
  fi
  sites=$( (grep -oE '^[^(]+\([0-9]+\): Trim analysis warning IL[0-9]+' "$log" || true) | sort -u | wc -l)
  ((sites == 0)) || echo "  $sites reflection sites listed by the trim analysis (known; see $log)"
  # The native build's debug symbols stay out of the player's folder.
  rm -f "$out/$name"/*.dbg
  case $rid in
    win-*)
      command -v zip >/dev/null || { echo "publish.sh: the Windows archive needs zip (apt-get install zip)" >&2; exit 1; }
      rm -f "$out/$name.zip"
      (cd "$out" && zip -qr "$name.zip" "$name")
      archive=$out/$name.zip ;;
    *)
      archive=$out/$name.tar.gz
      tar -C "$out" -czf "$archive" "$name" ;;
  esac
  echo "  $archive ($(du -h "$archive" | cut -f1))"
done
