#!/usr/bin/env bash
# Runs the window many times under Xvfb to catch a rare crash: short runs of a new game and long
# ones, a few at once, each uncapped at 1280x720 with the bot playing. Every run keeps its output;
# a run that fails also keeps its core file, the runtime's crash dump and crash report (with the
# native stack of every thread) and its save, under OUT/failed/. A summary line gives the clean runs
# and frames.
#
#   scripts/window-runs.sh [--short N] [--short-frames F] [--long N] [--long-frames F] [--jobs J] [--out DIR]
#
# Defaults: 400 short runs of 300 frames, 40 long ones of 3600 frames, 4 at once. The game is built
# once and copied into OUT, so rebuilding the tree while it runs changes nothing. Exit code 1 when a
# run failed.
set -euo pipefail
cd "$(dirname "$0")/.."

short=400 short_frames=300 long=40 long_frames=3600 jobs=4 out=""
while [ $# -gt 0 ]; do
  case "$1" in
    --short) short=$2; shift 2 ;;
    --short-frames) short_frames=$2; shift 2 ;;
    --long) long=$2; shift 2 ;;
    --long-frames) long_frames=$2; shift 2 ;;
    --jobs) jobs=$2; shift 2 ;;
    --out) out=$2; shift 2 ;;
    *) echo "usage: $0 [--short N] [--short-frames F] [--long N] [--long-frames F] [--jobs J] [--out DIR]" >&2; exit 2 ;;
  esac
done
for n in "$short" "$short_frames" "$long" "$long_frames" "$jobs"; do
  case "$n" in ''|*[!0-9]*) echo "$0: counts are whole numbers, not '$n'" >&2; exit 2 ;; esac
done
[ "$jobs" -ge 1 ] || { echo "$0: --jobs needs at least 1" >&2; exit 2; }
command -v Xvfb >/dev/null || { echo "$0: Xvfb is not installed (apt-get install xvfb)" >&2; exit 2; }

[ -n "$out" ] || out=$(mktemp -d /tmp/timber-isles-window-runs.XXXXXX)
# The game runs with its default settings, never the settings of whoever runs this.
export XDG_CONFIG_HOME="$out/config"
mkdir -p "$out/runs" "$out/failed"
out=$(cd "$out" && pwd)
dotnet build src/TimberIsles.Desktop -c Release -v q -nologo >/dev/null
rm -rf "$out/game"
cp -r src/TimberIsles.Desktop/bin/Release/net10.0 "$out/game"
game="$out/game/TimberIsles"
git rev-parse --short HEAD >"$out/commit" 2>/dev/null || true

# One X server per slot for the whole hunt, on display numbers nobody holds.
servers=()
displays=()
cleanup() { for p in "${servers[@]}"; do kill "$p" 2>/dev/null || true; done; }
trap cleanup EXIT
next=300
for ((s = 0; s < jobs; s++)); do
  while [ -e "/tmp/.X${next}-lock" ] || [ -e "/tmp/.X11-unix/X${next}" ]; do next=$((next + 1)); done
  Xvfb ":$next" -screen 0 1280x720x24 -nolisten tcp >"$out/xvfb-$next.log" 2>&1 &
  servers+=($!)
  displays+=("$next")
  next=$((next + 1))
done
# Each server is ready once its socket is there (and a moment after: it is still setting up).
for d in "${displays[@]}"; do
  for ((t = 0; t < 100; t++)); do [ -e "/tmp/.X11-unix/X$d" ] && break; sleep 0.1; done
  [ -e "/tmp/.X11-unix/X$d" ] || { echo "$0: Xvfb :$d did not start (see $out/xvfb-$d.log)" >&2; exit 1; }
done
sleep 1

total=$((short + long))
# Long runs are spread evenly among the short ones.
kind_of() {
  local i=$1
  if [ "$long" -gt 0 ] && [ $(( i * long / total )) -ne $(( (i + 1) * long / total )) ]; then echo long; else echo short; fi
}

run_one() {
  local i=$1 display=$2 kind frames dir rc start end
  kind=$(kind_of "$i")
  frames=$short_frames
  [ "$kind" = long ] && frames=$long_frames
  dir="$out/runs/$(printf '%04d' "$i")-$kind"
  mkdir -p "$dir"
  start=$(date +%s.%N)
  set +e
  (
    cd "$dir"
    ulimit -c unlimited
    # The runtime writes a dump and a JSON crash report with native stacks when the process dies.
    export DOTNET_DbgEnableMiniDump=1 DOTNET_DbgMiniDumpType=2 DOTNET_EnableCrashReport=1
    export DOTNET_DbgMiniDumpName="$dir/dotnet-dump.%p"
    DISPLAY=":$display" timeout -s ABRT $((frames / 10 + 120)) "$game" --autoplay --uncapped --stats \
      --frames "$frames" --save "$dir/save.db" >"$dir/out.txt" 2>"$dir/err.txt"
  )
  rc=$?
  set -e
  end=$(date +%s.%N)
  local ran
  ran=$(sed -n 's/^frame_stats: frames=\([0-9]*\).*/\1/p' "$dir/out.txt" | tail -n 1)
  printf '%s\t%s\t%s\t%s\t%s\t%.1f\n' "$i" "$kind" "$frames" "$rc" "${ran:-0}" "$(awk -v a="$start" -v b="$end" 'BEGIN { print b - a }')" >>"$out/results-$display.tsv"
  if [ "$rc" -ne 0 ] || [ "${ran:-0}" != "$frames" ]; then
    mv "$dir" "$out/failed/"
    echo "window-runs: run $i ($kind, $frames frames) FAILED with exit code $rc: kept in $out/failed/$(basename "$dir")" >&2
  else
    # A clean run keeps only its output.
    find "$dir" -type f ! -name out.txt ! -name err.txt -delete
  fi
}

worker() {
  local slot=$1 display=${displays[$1]} i
  for ((i = slot; i < total; i += jobs)); do run_one "$i" "$display"; done
}

echo "window-runs: $short runs of $short_frames frames and $long of $long_frames, $jobs at once, in $out"
pids=()
for ((s = 0; s < jobs; s++)); do worker "$s" & pids+=($!); done
for p in "${pids[@]}"; do wait "$p"; done

cat "$out"/results-*.tsv | sort -n >"$out/results.tsv"
awk -F'\t' '
  $4 == 0 && $5 == $3 { clean++; frames += $5; next }
  { failed++ }
  END { printf "window-runs: %d clean runs, %d clean frames, %d failed\n", clean, frames, failed; exit failed > 0 }' "$out/results.tsv"
