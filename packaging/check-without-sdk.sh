#!/usr/bin/env bash
# Runs a published linux citybus as on a player's machine: .NET and libicu hidden, an empty
# environment, an empty working folder. Needs root (a private mount namespace).
# Usage: packaging/check-without-sdk.sh [dist/linux-x64/citybus]
set -euo pipefail
bin="$(readlink -f "${1:-dist/linux-x64/citybus}")"
[ -x "$bin" ] || { echo "check-without-sdk: no $bin; run packaging/publish.sh linux-x64 first" >&2; exit 2; }
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir "$work/empty" "$work/home"
unshare -m bash -s "$bin" "$work" <<'INNER'
set -euo pipefail
bin="$1"; work="$2"
# Nothing of .NET is left to find: the SDK's folders are covered, and so is every libicu.
for d in /usr/share/dotnet /usr/lib/dotnet /root/.dotnet /usr/local/share/dotnet; do
  [ -d "$d" ] && mount -t tmpfs none "$d"
done
for lib in /usr/lib/*-linux-gnu/libicu*.so* /lib/*-linux-gnu/libicu*.so*; do
  [ -e "$lib" ] && mount --bind /dev/null "$lib"
done
cd "$work/empty"
if command -v dotnet >/dev/null 2>&1 && dotnet --info >/dev/null 2>&1; then echo "check-without-sdk: dotnet still runs" >&2; exit 1; fi
env -i HOME="$work/home" LANG=de_DE.UTF-8 "$bin" --version
env -i HOME="$work/home" LANG=de_DE.UTF-8 "$bin" --headless --level 0 --autopilot
env -i HOME="$work/home" LANG=de_DE.UTF-8 "$bin" --bogus || echo "(exit $? as it should be)"
ls "$work/home/.local/share/citybus" "$work/home/.local/state/citybus"
INNER
