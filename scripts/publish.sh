#!/usr/bin/env bash
# Builds the game as one self-contained file for linux-x64: dist/timber-isles (the .NET runtime,
# the game and its native libraries inside, trimmed to what the game uses) and its icon,
# dist/timber-isles.png. The file runs alone on a machine without .NET. See "Install" in the README.
set -euo pipefail
cd "$(dirname "$0")/.."
rid=linux-x64
dist=dist
out="$(mktemp -d /tmp/timber-isles-publish.XXXXXX)"
trap 'rm -rf "$out"' EXIT

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
# Trimming drops what the game never calls; the build checks every reflective use (warnings are
# errors), and TrimmerSingleWarn=false names each one instead of one line per library. Trimmed
# assemblies lose the runtime's precompiled code, so ReadyToRun compiles them again: without it the
# start to the first frame takes about twice as long, with it the file is about 9 MB larger.
if ! dotnet publish src/TimberIsles.Desktop -c Release -r "$rid" --self-contained \
  -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true \
  -p:PublishTrimmed=true -p:TrimmerSingleWarn=false -p:PublishReadyToRun=true -p:DebugType=none \
  -o "$out" --nologo >"$out.log" 2>&1; then
  cat "$out.log" >&2
  rm -f "$out.log"
  echo "publish: FAILED (the build's messages are above)" >&2
  exit 1
fi
if grep -q "warning IL" "$out.log"; then
  grep "warning IL" "$out.log" | sort -u >&2
  rm -f "$out.log"
  echo "publish: FAILED: trimming warned; the trimmed game might not be whole" >&2
  exit 1
fi
rm -f "$out.log"

mkdir -p "$dist"
# Replaced by a rename, so that a copy of the game still running from dist/ is not overwritten in place.
cp "$out/TimberIsles" "$dist/.timber-isles.new"
mv -f "$dist/.timber-isles.new" "$dist/timber-isles"
"$dist/timber-isles" --version

# The icon is painted by the game itself, which needs a display (Xvfb when there is none).
icon="$dist/timber-isles.png"
if [ -n "${DISPLAY:-}" ] && "$dist/timber-isles" --write-icon "$icon" >/dev/null 2>&1; then
  :
elif command -v xvfb-run >/dev/null 2>&1 && xvfb-run -a "$dist/timber-isles" --write-icon "$icon" >/dev/null; then
  :
else
  rm -f "$icon"
  echo "publish: no display and no xvfb-run, so no icon was written; scripts/install.sh will ask the game for it" >&2
fi
size=$(stat -c %s "$dist/timber-isles")
echo "publish: $dist/timber-isles ($size bytes, $rid, self-contained, trimmed, ReadyToRun)"
if [ -f "$icon" ]; then echo "publish: $icon"; fi
