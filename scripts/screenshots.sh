#!/usr/bin/env bash
# The README's screenshots, made again from games the bot plays: a new game, game minute 60, the end
# of the game (every island open) and a window. Each save comes from a headless bot run (the same
# play every time); each picture is the window opened on that save under Xvfb, at 640×360 so the
# files stay small. OUT=folder chooses where they go (default docs/screenshots).
set -euo pipefail
cd "$(dirname "$0")/.."
out="${OUT:-docs/screenshots}"
mkdir -p "$out"
dotnet build src/TimberIsles.Desktop -c Release -v q -nologo >/dev/null
game=src/TimberIsles.Desktop/bin/Release/net10.0/TimberIsles
work=$(mktemp -d /tmp/timber-isles-shots.XXXXXX)
trap 'rm -rf "$work"' EXIT
# The game runs with its default settings, never the settings of whoever runs this.
export XDG_CONFIG_HOME="$work/config"

# The saves: minute 60 and the end of the game, played headless.
"$game" --autoplay --headless --game-minutes 60 --save "$work/mid/save.db" >/dev/null 2>&1
"$game" --autoplay --headless --game-minutes 400 --save "$work/end/save.db" >/dev/null 2>&1

# shot NAME SAVE-FOLDER [OPTION...]: the window on a copy of the save, last frame written as NAME.png.
shot() {
  local name=$1 from=$2
  shift 2
  local dir="$work/shot-$name"
  mkdir -p "$dir"
  if [[ -n "$from" ]]; then cp "$work/$from/save.db" "$dir/save.db"; fi
  for try in 1 2 3; do
    # A display of its own: several runs at once must not share one.
    if xvfb-run -n $((300 + RANDOM % 600)) -s "-screen 0 640x360x24" "$game" --fullscreen --save "$dir/save.db" \
        --screenshot "$out/$name.png" "$@" >"$dir/log.txt" 2>&1 && [[ -s "$out/$name.png" ]]; then
      echo "$out/$name.png"
      return 0
    fi
  done
  echo "screenshots: $name failed (see $dir/log.txt)" >&2
  return 1
}

shot new-game "" --frames 90
# The bot drives for twenty seconds on the minute-60 save: the vehicle at work, not parked.
shot mid-game mid --autoplay --frames 1200
# On the finished game the bot drives on among every island.
shot late-game end --autoplay --frames 900
shot upgrades-window mid --frames 120 --show-window upgrades
