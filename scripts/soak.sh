#!/usr/bin/env bash
# The soak: the bot plays six hours of game time headless (about two to three minutes) and the run is
# summed up: exceptions, broken invariants, memory after warm-up, scene objects (see "Fault runs" in
# the README). MINUTES=N plays another length; WARMUP=N sets the minutes left out of the memory figures.
# Exits with 1 when the game failed, raised an exception or broke an invariant.
set -euo pipefail
cd "$(dirname "$0")/.."
minutes=${MINUTES:-360}
warmup=${WARMUP:-30}
dotnet build src/TimberIsles.Desktop -c Release -v q -nologo >/dev/null
folder=$(mktemp -d /tmp/timber-isles-soak.XXXXXX)
# The game runs with its default settings, never the settings of whoever runs this.
export XDG_CONFIG_HOME="$folder/config"
status=0
src/TimberIsles.Desktop/bin/Release/net10.0/TimberIsles --autoplay --headless --soak-stats \
  --game-minutes "$minutes" --save "$folder/save.db" >"$folder/out.txt" 2>"$folder/err.txt" || status=$?
tail -n 1 "$folder/out.txt"
grep -E '^autoplay: [0-9]+ frames' "$folder/err.txt" || true
awk -v warmup="$warmup" -v status="$status" -v errfile="$folder/err.txt" '
  function field(name,   i, kv) { for (i = 1; i <= NF; i++) { split($i, kv, "="); if (kv[1] == name) return kv[2] } return "" }
  /^autoplay: minute=/ {
    m = field("minute") + 0; rss = field("rss_mb") + 0; heap = field("gc_heap_mb") + 0; obj = field("objects") + 0
    if (field("invariant_violations") != "" && first_broken == "") first_broken = m
    if (obj > objmax) objmax = obj
    if (m == 1 || obj < objmin) objmin = obj
    last = m
    if (m <= warmup) next
    n++
    if (n == 1 || rss < rssmin) rssmin = rss; if (rss > rssmax) rssmax = rss
    if (n == 1 || heap < heapmin) heapmin = heap; if (heap > heapmax) heapmax = heap
    if (n <= 30) { early += heap; earlyn++ }
    lastheap[n % 30] = heap
  }
  END {
    while ((getline line < errfile) > 0) {
      if (line ~ /xception|error in /) exceptions++
      if (line ~ /invariant broken/) broken++
    }
    for (k in lastheap) { late += lastheap[k]; laten++ }
    printf "soak: %d game minutes, exit code %d\n", last, status
    printf "soak: exceptions=%d invariant lines=%d first broken at minute %s\n", exceptions, broken, (first_broken == "" ? "none" : first_broken)
    if (n == 0) printf "soak: no minute after the warm-up of %d\n", warmup
    else printf "soak: after minute %d: rss %.1f-%.1f MB, gc heap %.2f-%.2f MB (mean of the first 30 minutes %.2f, of the last 30 %.2f)\n", warmup, rssmin, rssmax, heapmin, heapmax, early / earlyn, late / laten
    printf "soak: scene objects %d-%d\n", objmin, objmax
    if (status != 0 || exceptions > 0 || broken > 0 || first_broken != "") exit 1
  }' "$folder/out.txt" || status=1
echo "soak: the run is kept in $folder (out.txt: a line per game minute; err.txt: the log)"
exit $(( status == 0 ? 0 : 1 ))
