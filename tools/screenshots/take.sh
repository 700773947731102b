#!/usr/bin/env bash
# Takes the screenshots that show the game's levels and HUD, in a 1280x720 window under a virtual
# display: bash tools/screenshots/take.sh [OUT_DIR]   (default: screenshots/ in the repository root)
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
here="$root/tools/screenshots"
out="${1:-$root/screenshots}"
mkdir -p "$out"
dotnet build "$root/src/Tunnelgeist.App" -c Release -v quiet -nologo >/dev/null
app="$root/src/Tunnelgeist.App/bin/Release/net10.0/tunnelgeist.dll"

# name            scene        frames
shots="
sewer-entrance     01_sewer    300
sewer-cistern      01_sewer    300
sewer-pumproom     01_sewer    300
gunshop-shop       06_gunshop  240
room-house         02_house    150
room-church        09_church   150
hud-low-health-emf 01_sewer    300
crosshair-idle     01_sewer    300
crosshair-usable   01_sewer    300
ghost-camera       01_sewer    300
ghost-wall         01_sewer    300
ghost-dimension    01_sewer    960
ghost-orb-homing   01_sewer    390
ghost-big-orb      01_sewer    300
eye-big-orb        01_sewer    300
ghost-black-orb    01_sewer    300
ghost-demon-face   01_sewer    264
burst-light        01_sewer    140
jump-scare         01_sewer    116
ghost-spirit-vis1  01_sewer    300
ghost-spirit-vis3  01_sewer    420
ghost-spirit-vis5  01_sewer    600
ghost-spirit-release 01_sewer  610
hud-spirit-choices 01_sewer    390
hud-spirit-word    01_sewer    700
gameover           gameover    150
complete           complete    180
complete-credits   complete    600
"

while read -r name scene frames; do
    [ -z "$name" ] && continue
    data="$(mktemp -d)"
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$app" --scene "$scene" --frames "$frames" --seed 1 --mute \
        --script "$here/$name.txt" --screenshot "$out/$name.png" --data-dir "$data" >/dev/null
    rm -rf "$data"
    echo "$out/$name.png"
done <<< "$shots"
