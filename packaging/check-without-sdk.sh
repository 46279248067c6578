#!/usr/bin/env bash
# Runs a published linux citybus as on a player's machine: every folder of .NET (the SDK, the
# runtimes, the package cache) covered by an empty one, an empty environment, an empty working
# folder. It checks the version, the help, a headless level, a bad argument and, under Xvfb, a
# window that draws frames and saves a screenshot. System libraries stay as a player has them.
# Needs root (a private mount namespace). Usage: packaging/check-without-sdk.sh [dist/linux-x64/citybus]
set -euo pipefail
bin="$(readlink -f "${1:-dist/linux-x64/citybus}")"
[ -x "$bin" ] || { echo "check-without-sdk: no $bin; run packaging/publish.sh linux-x64 first" >&2; exit 2; }
command -v xvfb-run >/dev/null 2>&1 || { echo "check-without-sdk: needs xvfb-run (apt-get install xvfb xauth) for the window run" >&2; exit 2; }
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir "$work/empty" "$work/home"
unshare -m bash -s "$bin" "$work" "$HOME" <<'INNER'
set -euo pipefail
bin="$1"; work="$2"; home="$3"
for d in /usr/share/dotnet /usr/lib/dotnet /usr/local/share/dotnet /opt/dotnet "$home/.dotnet" "$home/.nuget" /root/.dotnet /root/.nuget; do
  if [ -d "$d" ]; then mount -t tmpfs none "$d"; fi
done
cd "$work/empty"
if command -v dotnet >/dev/null 2>&1 && dotnet --info >/dev/null 2>&1; then echo "check-without-sdk: dotnet still runs" >&2; exit 1; fi
player() { env -i HOME="$work/home" PATH=/usr/bin:/bin LANG=de_DE.UTF-8 "$@"; }
echo "version: $(player "$bin" --version)"
player "$bin" --help > "$work/help.txt"
grep -q -- "--headless" "$work/help.txt" || { echo "check-without-sdk: the help does not list --headless" >&2; exit 1; }
echo "help: $(wc -l < "$work/help.txt") lines"
player "$bin" --headless --level 0 --autopilot
code=0; player "$bin" --bogus || code=$?
[ "$code" = 2 ] || { echo "check-without-sdk: a bad argument gave exit $code, not 2" >&2; exit 1; }
echo "(a bad argument: exit 2, as it should be)"
# The window: raylib opens it, the GPU driver draws 120 frames, the last one is saved.
xvfb-run -a -s "-screen 0 1280x720x24" sh -c \
  'exec env -i HOME="$1" PATH=/usr/bin:/bin LANG=de_DE.UTF-8 DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" "$2" --level 0 --frames 120 --screenshot "$3"' \
  sh "$work/home" "$bin" "$work/shot.png"
[ -s "$work/shot.png" ] || { echo "check-without-sdk: the window run saved no screenshot" >&2; exit 1; }
cp "$work/shot.png" /tmp/check-without-sdk.png
echo "window: drew 120 frames; the last is in /tmp/check-without-sdk.png"
ls "$work/home/.local/share/citybus" "$work/home/.local/state/citybus"
INNER
echo "check-without-sdk: passed"
