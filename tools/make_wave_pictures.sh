#!/usr/bin/env bash
# Renders the four wave-phase banners of the HUD into assets/Textures with ImageMagick and the
# repository's own DejaVu Sans Bold, so they can be made again after a change of look.
set -euo pipefail
cd "$(dirname "$0")/.."
font=assets/Fonts/DejaVuSans-Bold.ttf
out=assets/Textures
mkdir -p "$out"
W=512 H=128

# banner NAME TEXT TOP BOTTOM EDGE STRIPE [POINTSIZE]
banner() {
    local name=$1 text=$2 top=$3 bottom=$4 edge=$5 stripe=$6 size=${7:-54}
    local tmp
    tmp=$(mktemp -d)
    # Rounded plate with a vertical gradient.
    convert -size ${W}x${H} "gradient:${top}-${bottom}" "$tmp/grad.png"
    convert -size ${W}x${H} xc:none -fill white -draw "roundrectangle 6,14 $((W-7)),$((H-15)) 22,22" "$tmp/mask.png"
    convert "$tmp/grad.png" "$tmp/mask.png" -alpha off -compose CopyOpacity -composite "$tmp/plate.png"
    # Diagonal stripes at both ends, clipped to the plate.
    convert -size ${W}x${H} xc:none -stroke "$stripe" -strokewidth 9 \
        -draw "line 18,114 48,14" -draw "line 40,114 70,14" -draw "line 62,114 92,14" \
        -draw "line $((W-92)),114 $((W-62)),14" -draw "line $((W-70)),114 $((W-40)),14" -draw "line $((W-48)),114 $((W-18)),14" \
        "$tmp/stripes.png"
    convert "$tmp/stripes.png" "$tmp/mask.png" -compose DstIn -composite "$tmp/stripes_clip.png"
    convert "$tmp/plate.png" "$tmp/stripes_clip.png" -compose Over -composite \
        -fill none -stroke "$edge" -strokewidth 4 -draw "roundrectangle 6,14 $((W-7)),$((H-15)) 22,22" "$tmp/base.png"
    # Text with a soft shadow and a dark outline.
    convert -size ${W}x${H} xc:none -font "$font" -pointsize "$size" -gravity center \
        -fill '#00000090' -annotate +3+5 "$text" -blur 0x3 "$tmp/shadow.png"
    convert -size ${W}x${H} xc:none -font "$font" -pointsize "$size" -gravity center \
        -stroke '#1a1a1acc' -strokewidth 6 -annotate +0+0 "$text" \
        -stroke none -fill white -annotate +0+0 "$text" "$tmp/text.png"
    convert "$tmp/base.png" "$tmp/shadow.png" -compose Over -composite "$tmp/text.png" -compose Over -composite \
        -strip -define png:exclude-chunks=date,time "PNG32:$out/$name.png"
    rm -rf "$tmp"
    echo "$out/$name.png"
}

banner wave_intermission "INTERMISSION" '#2f9e7a' '#17584a' '#b8f5de' '#ffffff22' 44
banner wave_incoming     "INCOMING"     '#f0b429' '#b26a00' '#fff1b8' '#1a1a1a40'
banner wave_assault      "ASSAULT"      '#e53935' '#7f1010' '#ffcdd2' '#2050ff55'
banner wave_boss         "BOSS"         '#7b1fa2' '#2a0a3a' '#e1bee7' '#ff204055'
