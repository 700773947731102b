#!/usr/bin/env bash
# Makes the builds a player downloads: the game published self-contained (the .NET runtime inside, so
# the player needs no .NET) and ReadyToRun (compiled ahead, so it starts sooner), with its sounds beside
# the executable, each packed into one archive: a .tar.gz for Linux, a .zip for Windows.
#   bash tools/publish.sh [--output DIR] [--rid RID]... [--dry-run]
# --output DIR   where the archives go (default: artifacts/ in the repository root); each build's
#                unpacked folder is left beside its archive
# --rid RID      a runtime to build for (repeatable; default: linux-x64 and win-x64)
# --dry-run      say what would be built and where, build nothing
set -euo pipefail

usage() {
    sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'
}

fail() {
    echo "publish: $1" >&2
    exit 2
}

root="$(cd "$(dirname "$0")/.." && pwd)"
app="$root/src/Tunnelgeist.App"
out="$root/artifacts"
rids=()
dry=false

while [ $# -gt 0 ]; do
    case "$1" in
        --output)
            [ $# -ge 2 ] && [ -n "$2" ] || fail "--output needs a folder"
            out="$2"
            shift 2
            ;;
        --rid)
            [ $# -ge 2 ] && [ -n "$2" ] || fail "--rid needs a runtime, e.g. linux-x64 or win-x64"
            case "$2" in
                linux-x64 | win-x64) rids+=("$2") ;;
                *) fail "there is no build for '$2': builds are made for linux-x64 and win-x64" ;;
            esac
            shift 2
            ;;
        --dry-run)
            dry=true
            shift
            ;;
        -h | --help)
            usage
            exit 0
            ;;
        *)
            fail "unknown argument '$1' (try --help)"
            ;;
    esac
done

[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
[ ! -e "$out" ] || [ -d "$out" ] || fail "'$out' is not a folder"
out="$(realpath -m "$out")"

if ! $dry && [[ " ${rids[*]} " == *" win-"* ]] && ! command -v zip >/dev/null; then
    fail "the Windows build is packed with zip, which is not installed"
fi

version="$(dotnet msbuild "$app" -nologo -getProperty:Version)"
[ -n "$version" ] || fail "the game's version could not be read from $app"

# The executable and the native libraries the game loads, by runtime: raylib (window, drawing,
# sound) and SQLite (the save's backup).
natives() {
    case "$1" in
        linux-*) echo "tunnelgeist libraylib.so libe_sqlite3.so" ;;
        win-*) echo "tunnelgeist.exe raylib.dll e_sqlite3.dll" ;;
    esac
}

for rid in "${rids[@]}"; do
    name="tunnelgeist-$version-$rid"
    folder="$out/$name"
    case "$rid" in
        win-*) archive="$out/$name.zip" ;;
        *) archive="$out/$name.tar.gz" ;;
    esac

    if $dry; then
        echo "$rid: $folder -> $archive"
        continue
    fi

    mkdir -p "$out"
    rm -rf "$folder" "$archive"
    # ReadyToRun is the App's own publish setting. Of the libraries' message languages only English,
    # the game's one language, is kept (the command line's errors would otherwise come in the
    # player's system language).
    # The publish compiles into $out/build, apart from the ordinary builds' bin/ and obj/ folders.
    dotnet publish "$app" -nologo -v quiet -c Release -r "$rid" --self-contained true \
        -p:SatelliteResourceLanguages=en --artifacts-path "$out/build" -o "$folder"

    # Every sound and the manifest that names them (the content's Audio folder but its code) must be
    # beside the executable, where the game looks for them.
    sounds="$(cd "$root/src/Tunnelgeist.Content" && find Audio -type f ! -name '*.cs')"
    for file in $(natives "$rid") $sounds; do
        [ -f "$folder/$file" ] || { echo "publish: $rid: $file is missing from $folder" >&2; exit 1; }
    done

    if [ "$rid" != "${rid#win-}" ]; then
        (cd "$out" && zip -q -r -X "$archive" "$name")
    else
        tar -C "$out" --sort=name --owner=0 --group=0 --numeric-owner -czf "$archive" "$name"
    fi

    echo "$rid: $archive ($(du -h "$archive" | cut -f1) packed, $(du -sh "$folder" | cut -f1) unpacked)"
done
