#!/usr/bin/env bash
# Publishes the player's build of each platform and packs one archive per platform:
#   tools/publish.sh [--out DIR] [--ready-to-run] [PLATFORM...]
# PLATFORM is linux-x64, win-x64, osx-x64 or osx-arm64 (default: all four); DIR defaults to artifacts/.
# The archives are named after the version of Directory.Build.props: Ragdrag-VERSION-PLATFORM.tar.gz
# (.zip for Windows), each holding one folder of the same name with the game, the licences and:
#   Linux    Ragdrag, libraylib.so, content/, ragdrag.desktop and ragdrag.png (the menu entry)
#   Windows  Ragdrag.exe (a windowed program with the icon and version in its resources), raylib.dll, content/
#   macOS    Ragdrag.app: Contents/Info.plist (the version), MacOS/Ragdrag and libraylib.dylib (signed ad
#            hoc by the .NET SDK and by raylib's linker), Resources/ragdrag.icns and Resources/content/
# Each build is self-contained (no .NET needed; src/App/App.csproj holds those settings). The Linux build
# is compiled ahead of time to one native executable (needs clang); --ready-to-run makes it like the
# others instead: the managed code in one ReadyToRun file on the bundled .NET runtime. (Windows and macOS
# cannot be compiled ahead of time here: that needs their own linkers.) The .tar.gz archives keep the
# executable bits. tools/seal-macos.sh, on a Mac, seals a whole bundle ad hoc (the release workflow does).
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
version=$(tools/version.sh)

# Reproducible archives: owner, group and order do not depend on the machine that packed them.
pack_tar() { tar -C "$1" --owner=0 --group=0 --numeric-owner --sort=name -czf "$2" "$3"; }

# The publish output turned into a macOS app bundle in $1/$2 (the licences stay beside the bundle).
make_bundle() {
  local folder=$1/$2 app=$1/$2/Ragdrag.app
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  mv "$folder/Ragdrag" "$folder/libraylib.dylib" "$app/Contents/MacOS/"
  mv "$folder/content" "$app/Contents/Resources/"
  cp packaging/icon/ragdrag.icns "$app/Contents/Resources/"
  sed "s|@VERSION@|$version|g" packaging/macos/Info.plist >"$app/Contents/Info.plist"
  printf 'APPL????' >"$app/Contents/PkgInfo"
}

for rid in "${platforms[@]}"; do
  name=Ragdrag-$version-$rid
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
      (cd "$out" && find "$name" -print0 | LC_ALL=C sort -z | xargs -0 zip -qX "$name.zip")
      archive=$out/$name.zip ;;
    osx-*)
      make_bundle "$out" "$name"
      archive=$out/$name.tar.gz
      pack_tar "$out" "$archive" "$name" ;;
    *)
      archive=$out/$name.tar.gz
      pack_tar "$out" "$archive" "$name" ;;
  esac
  echo "  $archive ($(du -h "$archive" | cut -f1))"
done
