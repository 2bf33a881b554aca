#!/usr/bin/env bash
# Seals the app bundle in each macOS archive of tools/publish.sh ad hoc with codesign, so that the whole
# bundle (Info.plist, icon, content, the graphics library) verifies, and packs the archive again:
#   tools/seal-macos.sh ARCHIVE...
# macOS only (codesign); the release workflow runs it on a macOS runner. The executables inside are
# already signed ad hoc by the .NET SDK when published on Linux, enough for Apple silicon to start them.
set -euo pipefail
command -v codesign >/dev/null || { echo "seal-macos.sh: needs codesign (macOS)" >&2; exit 1; }
for archive in "$@"; do
  work=$(mktemp -d)
  tar -xzf "$archive" -C "$work"
  name=$(basename "$archive" .tar.gz)
  app=$work/$name/Ragdrag.app
  # The library beside the executable first (the Intel build of it comes unsigned), then the bundle around both.
  codesign --force --sign - "$app/Contents/MacOS/libraylib.dylib"
  codesign --force --deep --sign - "$app"
  codesign --verify --deep --strict --verbose=2 "$app"
  # The runner's own architecture can start its build: a last look that the sealed bundle runs.
  if [[ $name == *-osx-arm64 && $(uname -m) == arm64 || $name == *-osx-x64 && $(uname -m) == x86_64 ]]; then
    "$app/Contents/MacOS/Ragdrag" --version
  fi
  tar -C "$work" -czf "$archive" "$name"
  rm -rf "$work"
  echo "sealed: $archive"
done
