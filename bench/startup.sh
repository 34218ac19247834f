#!/usr/bin/env bash
# Start to first frame of the published single file against the Release build (what `dotnet run`
# runs), taken in turn under one Xvfb on a copy of the same save each time. Prints each run's
# `start_stats` line and then the medians. RUNS=N runs of each (default 11).
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${RUNS:-11}
dotnet build src/TimberIsles.Desktop -c Release -v q -nologo >/dev/null
scripts/publish.sh >/dev/null
built=src/TimberIsles.Desktop/bin/Release/net10.0/TimberIsles
folder=$(mktemp -d /tmp/timber-isles-startup.XXXXXX)
trap 'rm -rf "$folder"' EXIT
mkdir -p "$folder/alone" "$folder/home" "$folder/base"
cp dist/timber-isles "$folder/alone/"
"$built" --autoplay --headless --game-minutes 5 --save "$folder/base/save.db" >/dev/null 2>&1

# One run: a fresh copy of the save, 30 frames.
one() { # NAME EXECUTABLE
  rm -rf "$folder/s" && mkdir "$folder/s" && cp "$folder/base/save.db" "$folder/s/"
  echo "$1 $(HOME="$folder/home" xvfb-run -a -s "-screen 0 1280x720x24" "$2" --frames 30 --stats \
    --save "$folder/s/save.db" 2>/dev/null | grep '^start_stats:')"
}
{
  one first-start "$folder/alone/timber-isles"
  for i in $(seq "$runs"); do
    one build "$built"
    one published "$folder/alone/timber-isles"
  done
} | tee "$folder/runs.txt"
awk '{ for (i = 2; i <= NF; i++) if ($i ~ /^first_frame_ms=/) { split($i, kv, "="); v[$1, ++n[$1]] = kv[2] } }
  END {
    for (name in n) {
      m = n[name]
      for (i = 1; i <= m; i++) for (j = i + 1; j <= m; j++) if (v[name, j] + 0 < v[name, i] + 0) { t = v[name, i]; v[name, i] = v[name, j]; v[name, j] = t }
      printf "%s: first frame %s ms median of %d (%s–%s)\n", name, v[name, int((m + 1) / 2)], m, v[name, 1], v[name, m]
    }
  }' "$folder/runs.txt"
