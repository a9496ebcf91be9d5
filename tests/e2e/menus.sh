#!/usr/bin/env bash
# End to end: the desktop program under a virtual screen against its built-in demo backend, driven by clicks as
# a student would: sign in, first course, first module, game 1, the boy, exam mode, play. Then the stored
# choices are checked in the preferences file. Then the same road by keyboard alone on a fresh machine, through a
# whole game 1 and back through the menus. A screenshot of each screen is kept in artifacts/e2e/.
# Skips (exit 0) where there is no xvfb-run, xdotool or ImageMagick.
set -euo pipefail
cd "$(dirname "$0")/../.."

for tool in xvfb-run xdotool import python3; do
  if ! command -v "$tool" >/dev/null; then echo "e2e menus: skipped ($tool is not installed)"; exit 0; fi
done

config="${CONFIG:-Release}"
dll="src/AulaArcade.Desktop/bin/$config/net10.0/AulaArcade.Desktop.dll"
[ -f "$dll" ] || { echo "e2e menus: $dll is not built (dotnet build -c $config)" >&2; exit 1; }

out="$(pwd)/artifacts/e2e"
rm -rf "$out"; mkdir -p "$out"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
# A fresh student on a fresh machine: own data and config folders.
export XDG_DATA_HOME="$work/data" XDG_CONFIG_HOME="$work/config" AULA_MSAA=0
# The run itself happens inside xvfb-run, which gives it its own display.
exec xvfb-run -a -s "-screen 0 1280x720x24" bash tests/e2e/menus-run.sh "$dll" "$out" "$work"
