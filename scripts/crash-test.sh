#!/usr/bin/env bash
# The fault run: kills the headless bot 50 times at seeded random moments and checks the save after
# each kill (see "Fault runs" in the README). Extra arguments go to the harness, e.g. --seed 7.
# SAVE=path chooses the save (default: a new folder under /tmp, removed unless something was found).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/TimberIsles.Desktop -c Release -v q -nologo >/dev/null
dotnet build tools/TimberIsles.CrashTest -c Release -v q -nologo >/dev/null
folder=""
if [[ -z "${SAVE:-}" ]]; then
  folder=$(mktemp -d /tmp/timber-isles-crash.XXXXXX)
  SAVE="$folder/save.db"
fi
# The game runs with its default settings, never the settings of whoever runs this.
XDG_CONFIG_HOME=$(mktemp -d /tmp/timber-isles-crash-config.XXXXXX)
export XDG_CONFIG_HOME
status=0
tools/TimberIsles.CrashTest/bin/Release/net10.0/TimberIsles.CrashTest \
  --game src/TimberIsles.Desktop/bin/Release/net10.0/TimberIsles --save "$SAVE" "$@" || status=$?
if [[ -n "$folder" ]]; then
  if [[ $status -eq 0 ]]; then rm -rf "$folder"; else echo "the save and its backups are kept in $folder"; fi
fi
rm -rf "$XDG_CONFIG_HOME"
exit $status
