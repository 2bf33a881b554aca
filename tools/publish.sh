#!/usr/bin/env bash
# Publishes the player's build of each platform and packs one archive per platform:
#   tools/publish.sh [--out DIR] [PLATFORM...]
# PLATFORM is linux-x64, win-x64, osx-x64 or osx-arm64 (default: all four); DIR defaults to artifacts/.
# Each build is self-contained (no .NET needed), its managed code one ReadyToRun file, the native raylib
# and content/ beside it (src/App/App.csproj holds those settings). Linux and macOS builds are packed as
# .tar.gz (which keeps the executable bit), the Windows build as .zip.
set -euo pipefail
cd "$(dirname "$0")/.."

out=artifacts
platforms=()
while (($#)); do
  case $1 in
    --out) out=${2:?--out needs a folder}; shift 2 ;;
    --out=*) out=${1#--out=}; shift ;;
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
  dotnet publish src/App -c Release -r "$rid" -o "$out/$name" -nologo -v quiet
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
