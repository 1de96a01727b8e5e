#!/usr/bin/env bash
# Screenshots of the boot road under a virtual display: the start screen (frame 2), the loading bar on its way
# (frame 5) and the school with the currency bar (frame 150). Each picture is checked to be a real one.
# Usage: tools/boot-stages.sh [output folder]   (default: ./boot-stages)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-boot-stages}"
mkdir -p "$out"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

dotnet build src/App -c Release -v q -nologo
dotnet build tools/PngCheck -c Release -v q -nologo
for stage in start:2 loading:5 school:150; do
  name=${stage%%:*}
  frames=${stage##*:}
  rm -rf "$data/save"
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --no-build --project src/App -c Release -- \
    --frames "$frames" --screenshot "$out/$name.png" --skip-tutorial --data-dir "$data/save"
  dotnet run --no-build --project tools/PngCheck -c Release -- "$out/$name.png"
done
echo "Boot stages in $out: start.png, loading.png, school.png"
