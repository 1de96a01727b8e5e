#!/usr/bin/env bash
# Screenshots of the school touched through scripted pointer input under a virtual display: as it opens, after
# a drag up the screen (with its coasting), after three wheel notches towards the player (zoomed out) and away
# (zoomed in), and just after a click on the vending machine (its gold flying into the bar). Each picture is
# checked to be a real one. Usage: tools/world-stages.sh [output folder]   (default: ./world-stages)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-world-stages}"
mkdir -p "$out"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

drag="240:down:270,700"
for i in $(seq 1 10); do drag="$drag $((240 + i)):move:270,$((700 - 30 * i))"; done
drag="$drag 252:up:270,400"

stages=(
  "school|240|"
  "dragged|320|$drag"
  "zoomed-out|320|240:wheel:270,480:-1 244:wheel:270,480:-1 248:wheel:270,480:-1"
  "zoomed-in|320|240:wheel:270,480:1 244:wheel:270,480:1 248:wheel:270,480:1"
  # The machine fills for a minute first: a fixed step of 0.1 s a frame makes that minute the same on any machine.
  "vending|666|660:click:@Building_17|--step 0.1"
)

dotnet build src/App -c Release -v q -nologo
dotnet build tools/PngCheck -c Release -v q -nologo
for stage in "${stages[@]}"; do
  IFS='|' read -r name frames script extra <<<"$stage"
  rm -rf "$data/save"
  args=(--frames "$frames" --screenshot "$out/$name.png" --skip-tutorial --data-dir "$data/save")
  [ -n "$script" ] && args+=(--input "$script")
  # shellcheck disable=SC2206
  [ -n "$extra" ] && args+=($extra)
  # Another virtual display starting at the same moment can take the display number: try again.
  for attempt in 1 2 3; do
    if xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --no-build --project src/App -c Release -- "${args[@]}" >"$data/run.log" 2>&1; then
      break
    fi
    [ "$attempt" -lt 3 ] || { cat "$data/run.log" >&2; exit 1; }
  done
  if grep -E '^\[(Error|Exception)\]' "$data/run.log"; then
    echo "stage $name logged errors" >&2
    exit 1
  fi
  dotnet run --no-build --project tools/PngCheck -c Release -- "$out/$name.png"
done
echo "World stages in $out: school.png, dragged.png, zoomed-out.png, zoomed-in.png, vending.png"
