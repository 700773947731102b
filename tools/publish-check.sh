#!/usr/bin/env bash
# Plays a published Linux build as a player would get it: unpacks its archive into a fresh folder and
# runs the title there with no .NET to be found (an empty environment, PATH=/usr/bin:/bin, a fresh
# HOME; run as root, the .NET installation is also hidden from the run by a private mount):
#   bash tools/publish-check.sh ARCHIVE.tar.gz [WORK_DIR]
# 1. headless, 300 frames of the title, with its state dumped and its sound recorded: the state must
#    be the title's and the recording must not be silent (the sounds were found beside the executable);
# 2. in the window under xvfb-run, 300 frames of the title and a screenshot of the last one;
# 3. headless, a fresh game's first orb caught in the tunnel (scripts/first-orb.txt on seed 1), which
#    must end in the gun shop with the orb in the save's state.
# WORK_DIR (default: a new temporary folder) keeps the unpacked build, the data folders, state.json,
# title.wav, title.png and first-orb.json for a look.
set -euo pipefail

[ $# -ge 1 ] && [ $# -le 2 ] || { sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//' >&2; exit 2; }
archive="$(realpath "$1")"
[ -f "$archive" ] || { echo "publish-check: there is no archive $1" >&2; exit 2; }
work="${2:-$(mktemp -d)}"
mkdir -p "$work"
work="$(realpath "$work")"
name="$(basename "$archive" .tar.gz)"

rm -rf "${work:?}/$name" "$work/home" "$work/data-headless" "$work/data-window" "$work/data-first-orb"
mkdir -p "$work/home" "$work/data-headless" "$work/data-window" "$work/data-first-orb"
cp "$(dirname "$0")/../scripts/first-orb.txt" "$work/first-orb.txt"
tar -C "$work" -xzf "$archive"
game="$work/$name/tunnelgeist"
[ -x "$game" ] || { echo "publish-check: $archive holds no $name/tunnelgeist" >&2; exit 1; }

# The commands, run in the empty environment; "dotnet" must not be found there.
play='command -v dotnet >/dev/null && { echo "dotnet is still on PATH" >&2; exit 1; }
"$0" --headless --scene title --frames 300 --seed 1 --data-dir data-headless --dump-state state.json --audio-capture title.wav
xvfb-run -a -s "-screen 0 1280x720x24" "$0" --scene title --frames 300 --seed 1 --data-dir data-window --screenshot title.png
"$0" --headless --scene 01_sewer --seed 1 --data-dir data-first-orb --script first-orb.txt --frames 4000 --dump-state first-orb.json'
run=(env -i PATH=/usr/bin:/bin HOME="$work/home" sh -ec "cd '$work' && $play" "$game")

dotnet_home=""
if command -v dotnet >/dev/null; then
    dotnet_home="$(dirname "$(realpath "$(command -v dotnet)")")"
fi
if [ -n "$dotnet_home" ] && [ "$(id -u)" = 0 ] && command -v unshare >/dev/null; then
    empty="$work/empty"
    mkdir -p "$empty"
    hide="mount --bind '$empty' '$dotnet_home'"
    [ ! -d "$HOME/.dotnet" ] || hide="$hide && mount --bind '$empty' '$HOME/.dotnet'"
    echo "publish-check: $dotnet_home hidden from the run"
    unshare -m sh -ec "$hide && exec \"\$@\"" sh "${run[@]}"
else
    # Not hidden: the run stops at once if dotnet is in /usr/bin or /bin.
    "${run[@]}"
fi

python3 - "$work" <<'EOF'
import json, sys, wave, array, os
work = sys.argv[1]
state = json.load(open(os.path.join(work, "state.json")))
assert state["scene"] == "title" and state["frame"] == 300, f"the headless run ended in {state['scene']} at frame {state['frame']}"
with wave.open(os.path.join(work, "title.wav")) as w:
    samples = array.array("h", w.readframes(w.getnframes()))
peak = max((abs(s) for s in samples), default=0)
assert peak > 0, "the headless run's sound is silent: were the sounds found beside the executable?"
assert os.path.getsize(os.path.join(work, "title.png")) > 0, "the window run wrote no screenshot"
orb = json.load(open(os.path.join(work, "first-orb.json")))
orbs = [b["fields"]["orbsN"] for b in orb["behaviours"] if "orbsN" in b.get("fields", {})]
assert orb["scene"] == "06_gunshop" and orbs and orbs[0] >= 1, f"the first orb's run ended in {orb['scene']} with orbs {orbs}"
print(f"publish-check: the title played headless (state at frame {state['frame']}, sound peak {peak / 32768:.2f}) and in the window ({work}/title.png); a fresh game's first orb was caught and the gun shop reached")
EOF
