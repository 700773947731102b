#!/usr/bin/env bash
# Takes the screenshots that show the game's screens, levels and HUD, in a 1280x720 window (unless a
# row names another size) under a virtual display:
#   bash tools/screenshots/take.sh [OUT_DIR [PATTERN]]   (default: screenshots/ in the repository root;
#   with a PATTERN, a shell pattern such as 'title-*', only the shots whose names match it)
# A row that names a checkpoint password starts with that checkpoint's record saved, as a player who
# had typed it on the title would have it; the record "cats" is a new game's with both cats switched
# on among the extras; the record "farewell" is one back from the ghost dimension, with Viz's farewell due.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
here="$root/tools/screenshots"
out="${1:-$root/screenshots}"
only="${2:-*}"
mkdir -p "$out"
dotnet build "$root/src/Tunnelgeist.App" -c Release -v quiet -nologo >/dev/null
app="$root/src/Tunnelgeist.App/bin/Release/net10.0/tunnelgeist.dll"

# name            scene        frames  [record|-]  [size]
shots="
title-menu         title       150     holmfarn
title-levels       title       150     holmfarn
title-levels-small title       150     holmfarn    800x600
title-tutorial     title       150
title-extras       title       150
title-secret       title       150
title-settings     title       150
title-story-slide  title       1745
title-story-camera title       3400
title-story-narrator title     918
title-story-question title     1228
title-menu-small   title       150     -           800x600
sewer-entrance     01_sewer    300
sewer-cistern      01_sewer    300
sewer-outfall      01_sewer    300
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
outfall-complete   01_sewer    540
pause-menu         01_sewer    240
settings-panel     01_sewer    270
hud-800x600        01_sewer    340     -           800x600
cat-petting        01_sewer    200     cats
viz-fleeing        01_sewer    132
viz-waiting        01_sewer    330
viz-spirit         01_sewer    330
viz-farewell       01_sewer    220     farewell
viz-cowering       01_sewer    200
cat-hint           01_sewer    480     cats
poltergeist-attack 01_sewer    705
gas-trap-sprung    01_sewer    1800
stalker-chase      01_sewer    390
stalker-knockout   01_sewer    220
stalker-ghost      01_sewer    190
titan-shield       01_sewer    363
titan-fight        01_sewer    600
titan-cross        01_sewer    1490
titan-return       01_sewer    1900
"

while read -r name scene frames record size; do
    [ -z "$name" ] && continue
    # shellcheck disable=SC2254
    case "$name" in $only) ;; *) continue ;; esac
    data="$(mktemp -d)"
    if [ "$record" = "cats" ]; then
        printf '0.5 press btnExtras\n0.8 press btnExtra0\n1.0 press btnExtra1\n1.2 call gameManager savePlayerData\n' > "$data/record.txt"
        dotnet "$app" --headless --scene title --frames 90 --seed 1 --mute --script "$data/record.txt" --data-dir "$data" >/dev/null
    elif [ "$record" = "farewell" ]; then
        printf '0.5 set gameManager sewerSpiritPhase[4] 5\n0.5 set gameManager sewerPhaseN 7\n0.7 call gameManager savePlayerData\n' > "$data/record.txt"
        dotnet "$app" --headless --scene title --frames 90 --seed 1 --mute --script "$data/record.txt" --data-dir "$data" >/dev/null
    elif [ -n "$record" ] && [ "$record" != "-" ]; then
        printf '0.5 press btnCredits\n0.7 press btnShowSecret\n0.9 type inputPassword %s\n1.2 press btnConfirmPassword\n' "$record" > "$data/record.txt"
        dotnet "$app" --headless --scene title --frames 120 --seed 1 --mute --script "$data/record.txt" --data-dir "$data" >/dev/null
    fi
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$app" --scene "$scene" --frames "$frames" --seed 1 --mute --size "${size:-1280x720}" \
        --script "$here/$name.txt" --screenshot "$out/$name.png" --data-dir "$data" >/dev/null
    rm -rf "$data"
    echo "$out/$name.png"
done <<< "$shots"
