#!/usr/bin/env bash
# Builds the release in dist/, each platform's game one self-contained file that runs with no .NET
# installed, packed as a player gets it:
#   linux-x64   dist/linux-x64/citybus, install.sh, citybus.desktop; dist/citybus-V-linux-x64.tar.gz
#   win-x64     dist/win-x64/citybus.exe (a window program with the game's icon and version block)
#   osx-arm64   dist/osx-arm64/City Bus.app; dist/citybus-V-osx-arm64.tar.gz (keeps the executable bit)
#   osx-x64     the same for Intel Macs
# Usage: packaging/publish.sh [PLATFORM...]   (default: all four)
set -euo pipefail
cd "$(dirname "$0")/.."
platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-arm64 osx-x64)

# The release tool draws the icons and writes the Windows and macOS icon files; building it builds
# the game for this machine, which says the version (0.2.0+abc1234).
dotnet build packaging/CityBus.Pack -c Release -nologo -v quiet >/dev/null
pack="$PWD/packaging/CityBus.Pack/bin/Release/net10.0/CityBus.Pack.dll"
version="$(dotnet src/Desktop/bin/Release/net10.0/citybus.dll --version)"
release="${version%%+*}"
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT
icons="$scratch/icons"
dotnet "$pack" icons "$icons"

for rid in "${platforms[@]}"; do
  out="dist/$rid"
  rm -rf "$out"
  # Symbols go inside the file, so a crash report's stack names files and lines.
  dotnet publish src/Desktop -c Release -r "$rid" -p:DebugType=embedded -o "$out" -nologo -v quiet \
    -p:CityBusPackTool="$pack" -p:CityBusIconFolder="$icons"
  rm -f "$out"/*.pdb
  case "$rid" in
    linux-*)
      cp packaging/linux/citybus.desktop packaging/linux/install.sh "$out/"
      archive="dist/citybus-$release-$rid.tar.gz"
      # The archive unpacks into a folder named for the release (a link followed, as any tar can).
      ln -sfn "$PWD/$out" "$scratch/citybus-$release-$rid"
      tar -czhf "$archive" -C "$scratch" "citybus-$release-$rid"
      echo "publish.sh: $out/citybus, $archive"
      ;;
    win-*)
      # Fails the release when the program would open a console or show the host's name and icon.
      dotnet "$pack" check-windows "$out/citybus.exe" "$version"
      echo "publish.sh: $out/citybus.exe"
      ;;
    osx-*)
      app="$out/City Bus.app"
      mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
      mv "$out/citybus" "$app/Contents/MacOS/citybus"
      sed -e "s/@RELEASE@/$release/g" -e "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$app/Contents/Info.plist"
      printf 'APPL????' > "$app/Contents/PkgInfo"
      dotnet "$pack" icns "$app/Contents/Resources/citybus.icns" "$icons"
      archive="dist/citybus-$release-$rid.tar.gz"
      tar -czf "$archive" -C "$out" "City Bus.app"
      echo "publish.sh: $app, $archive"
      ;;
  esac
done
