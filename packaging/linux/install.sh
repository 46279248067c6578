#!/usr/bin/env bash
# Installs a published citybus for the current user: the program in ~/.local/bin, its icon and a
# menu entry under ~/.local/share. Usage: install.sh [CITYBUS]   (default: citybus beside this script)
# Remove again with: install.sh --uninstall
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
bin_dir="$HOME/.local/bin"
data_dir="${XDG_DATA_HOME:-$HOME/.local/share}"
icon="$data_dir/icons/hicolor/256x256/apps/citybus.png"
entry="$data_dir/applications/citybus.desktop"

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$bin_dir/citybus" "$icon" "$entry"
  echo "install.sh: removed citybus, its icon and its menu entry (progress in $data_dir/citybus is kept)"
  exit 0
fi

source="${1:-$here/citybus}"
[ -f "$source" ] || { echo "install.sh: no citybus at $source; build one with packaging/publish.sh" >&2; exit 2; }
case "$bin_dir" in
  *[\"\`\$\\]*) echo "install.sh: the folder $bin_dir has a character a menu entry cannot hold" >&2; exit 2 ;;
esac

mkdir -p "$bin_dir" "$(dirname "$icon")" "$(dirname "$entry")"
install -m 755 "$source" "$bin_dir/citybus"
"$bin_dir/citybus" --write-icon "$icon"
# The menu entry names the program by its full path, so it works whether or not ~/.local/bin is on PATH.
sed "s|^Exec=.*|Exec=\"$bin_dir/citybus\"|" "$here/citybus.desktop" > "$entry"
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database "$(dirname "$entry")" || true; fi
echo "install.sh: installed $bin_dir/citybus; City Bus is in the applications menu"
