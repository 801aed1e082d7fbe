#!/usr/bin/env bash
# Takes the level browser's pictures: a real view of each level from the window host's
# --screenshot option under Xvfb, saved as assets/Textures/<scene index>.png.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Desktop/Desktop.csproj -c Release -warnaserror >/dev/null
app=(dotnet src/Desktop/bin/Release/net10.0/GetawayGrid.Desktop.dll)
settings="$(mktemp -d)"
trap 'rm -rf "$settings"' EXIT
for scene in 2 3 4; do
    xvfb-run -a -s "-screen 0 1280x800x24" "${app[@]}" --scene "$scene" --autoplay --control keyboard \
        --frames 420 --seed 3 --width 640 --height 400 --settings "$settings" --screenshot "assets/Textures/$scene.png"
    echo "assets/Textures/$scene.png"
done
