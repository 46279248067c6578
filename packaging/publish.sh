#!/usr/bin/env bash
# Builds the release: one self-contained file per platform in dist/<platform>/, running with no
# .NET installed. Usage: packaging/publish.sh [PLATFORM...]   (default: linux-x64 win-x64 osx-arm64)
set -euo pipefail
cd "$(dirname "$0")/.."
platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-arm64)
for rid in "${platforms[@]}"; do
  out="dist/$rid"
  rm -rf "$out"
  # Symbols go inside the file, so a crash report's stack names files and lines.
  dotnet publish src/Desktop -c Release -r "$rid" -p:DebugType=embedded -o "$out" -nologo -v quiet
  rm -f "$out"/*.pdb
  case "$rid" in
    linux-*) cp packaging/linux/citybus.desktop packaging/linux/install.sh "$out/" ;;
  esac
  echo "publish.sh: $out/$(ls "$out" | grep -m1 '^citybus')"
done
