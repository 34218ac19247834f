#!/usr/bin/env bash
# Installs the published game for the current user only (nothing outside the home folder):
#   ~/.local/bin/timber-isles                                  the game (from dist/, see publish.sh)
#   $XDG_DATA_HOME/applications/timber-isles.desktop          its desktop entry
#   $XDG_DATA_HOME/icons/hicolor/256x256/apps/timber-isles.png its icon
# ($XDG_DATA_HOME is ~/.local/share unless set). `--uninstall` removes those files again; the saved
# game and its log stay. `--from DIR` installs from another folder than dist/.
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
from="$here/dist"
action=install
usage="usage: scripts/install.sh [--from DIR] | --uninstall"
bad() { echo "install: $1" >&2; echo "$usage" >&2; exit 2; }
while [ $# -gt 0 ]; do
  case "$1" in
    --uninstall) action=uninstall ;;
    --from)
      [ $# -ge 2 ] || bad "--from needs a folder"
      from="$2"
      shift
      ;;
    --help|-h)
      echo "$usage"
      exit 0
      ;;
    *) bad "unknown option '$1'" ;;
  esac
  shift
done

if [ -z "${HOME:-}" ] || [ "${HOME#/}" = "$HOME" ]; then
  echo "install: HOME is not set to a folder" >&2
  exit 1
fi
# The XDG rules ignore a relative path.
data="${XDG_DATA_HOME:-}"
if [ -z "$data" ] || [ "${data#/}" = "$data" ]; then data="$HOME/.local/share"; fi
bin="$HOME/.local/bin"
game="$bin/timber-isles"
entry="$data/applications/timber-isles.desktop"
icon="$data/icons/hicolor/256x256/apps/timber-isles.png"

refresh_caches() {
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" 2>/dev/null || true; fi
  if command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$data/icons/hicolor/index.theme" ]; then
    gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
  fi
}

if [ "$action" = uninstall ]; then
  for f in "$game" "$entry" "$icon"; do
    if [ -e "$f" ] || [ -L "$f" ]; then rm -f "$f" && echo "removed $f"; fi
  done
  # The native libraries the single file unpacked for itself at its first start.
  rm -rf "$HOME/.net/timber-isles"
  refresh_caches
  echo "Timber Isles is uninstalled; the saved game and its log are kept in $data/timber-isles"
  exit 0
fi

if [ ! -f "$from/timber-isles" ]; then
  echo "install: $from/timber-isles not found: run scripts/publish.sh first" >&2
  exit 1
fi

# Each file goes in under a temporary name and is renamed into place: a game that is running keeps its own copy.
put() { # put SOURCE TARGET MODE
  mkdir -p "$(dirname "$2")"
  local tmp
  tmp="$(mktemp "$(dirname "$2")/.timber-isles.XXXXXX")"
  cp "$1" "$tmp"
  chmod "$3" "$tmp"
  mv -f "$tmp" "$2"
  echo "installed $2"
}

put "$from/timber-isles" "$game" 755

if [ -f "$from/timber-isles.png" ]; then
  put "$from/timber-isles.png" "$icon" 644
else
  # No icon beside the file: the game paints it itself (that needs a display).
  mkdir -p "$(dirname "$icon")"
  if "$game" --write-icon "$icon" >/dev/null; then
    echo "installed $icon"
  else
    echo "install: the icon could not be made; the desktop entry will show a generic one" >&2
  fi
fi

# StartupWMClass is the class the window sets (its title), so docks match the window to this entry.
# Exec is quoted as desktop entries ask (a home folder may hold spaces): ", `, $ and \ get a
# backslash, every backslash is then doubled for the value's own escapes, and % is doubled.
exec_path=$(printf '%s' "$game" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
tmp_entry="$(mktemp)"
cat >"$tmp_entry" <<DESKTOP
[Desktop Entry]
Type=Application
Version=1.4
Name=Timber Isles
GenericName=Idle game
Comment=Cut island forests, carry the logs to the sawmills and open new land
Exec="$exec_path"
Icon=timber-isles
Terminal=false
Categories=Game;Simulation;
Keywords=idle;trees;logs;sawmill;islands;
StartupNotify=true
StartupWMClass=Timber Isles
DESKTOP
put "$tmp_entry" "$entry" 644
rm -f "$tmp_entry"
refresh_caches

case ":${PATH:-}:" in
  *":$bin:"*) ;;
  *) echo "note: $bin is not on your PATH; the desktop entry starts the game all the same" ;;
esac
echo "Timber Isles is installed: start it from your desktop's menu, or run $game"
