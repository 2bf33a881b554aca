#!/usr/bin/env bash
# Prints the game's version, the <Version> of Directory.Build.props (its one place); fails when it is
# not like 1.2.3. tools/publish.sh, tools/check-published.sh and the release workflow read it here.
set -euo pipefail
cd "$(dirname "$0")/.."
version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' Directory.Build.props)
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "version.sh: no version like 1.2.3 in Directory.Build.props (found '$version')" >&2; exit 1; }
echo "$version"
