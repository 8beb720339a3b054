#!/bin/sh
# Draws the interface icons into src/Engine.Desktop/Assets/Sprites with ImageMagick.
# They are our own drawings, shipped under the same licence as the game's code.
# Run from the repository root: sh tools/make-icons.sh
set -e
out=src/Engine.Desktop/Assets/Sprites
font=src/Engine.Desktop/Assets/Fonts/DejaVuSans-Bold.ttf
mkdir -p "$out"

# Coin: a gold disc with a darker rim, a bright inner ring and a dollar sign.
convert -size 256x256 xc:none \
  -fill '#b8860b' -draw 'circle 128,128 128,6' \
  -fill '#ffd23f' -draw 'circle 128,128 128,22' \
  -fill none -stroke '#fff1a8' -strokewidth 6 -draw 'arc 40,40 216,216 200,300' \
  -stroke '#d9a21b' -strokewidth 8 -draw 'circle 128,128 128,44' \
  -stroke none -fill '#b07a06' -font "$font" -pointsize 150 -gravity center -annotate +0+6 '$' \
  "$out/Coin.png"

# Advertisement: a rounded orange badge with a play triangle and "AD".
convert -size 256x256 xc:none \
  -fill '#ffffff' -draw 'roundrectangle 8,8 248,248 48,48' \
  -fill '#ff8a00' -draw 'roundrectangle 22,22 234,234 38,38' \
  -fill '#ffffff' -draw 'polygon 92,44 92,124 160,84' \
  -font "$font" -pointsize 92 -gravity center -annotate +0+54 'AD' \
  "$out/Ad.png"

# Checkmark: a green badge with a white tick.
convert -size 256x256 xc:none \
  -fill '#1f8f3a' -draw 'circle 128,128 128,8' \
  -fill '#34c759' -draw 'circle 128,128 128,20' \
  -fill '#ffffff' -draw 'polygon 58,134 80,112 110,142 176,76 198,98 110,186' \
  "$out/Checkmark.png"

# Close: a red disc with a white cross.
convert -size 256x256 xc:none \
  -fill '#9e1b1b' -draw 'circle 128,128 128,8' \
  -fill '#e53935' -draw 'circle 128,128 128,20' \
  -stroke '#ffffff' -strokewidth 30 \
  -draw 'line 84,84 172,172' -draw 'line 172,84 84,172' \
  "$out/Close.png"

# Hand: a pointing hand, index finger up at its left, three folded fingers and the thumb
# across the palm, outlined so it reads on any background.
convert -size 256x256 xc:none \
  -fill '#ffffff' -stroke '#303030' -strokewidth 8 \
  -draw 'roundrectangle 74,12 116,150 21,21' \
  -draw 'roundrectangle 74,112 210,240 38,38' \
  -draw 'roundrectangle 114,104 148,156 17,17' \
  -draw 'roundrectangle 146,110 180,160 17,17' \
  -draw 'roundrectangle 178,118 210,166 16,16' \
  -stroke none -draw 'rectangle 78,150 206,206' \
  -stroke '#303030' -strokewidth 8 -draw 'roundrectangle 38,150 150,192 21,21' \
  "$out/Hand.png"

# The price pill of an upgrade button, and its grey form for a price the money cannot pay.
convert -size 320x128 xc:none -fill '#1b8a3c' -draw 'roundrectangle 0,0 319,127 40,40' \
  -fill '#2fbf5b' -draw 'roundrectangle 0,0 319,115 40,40' "$out/UpgradeButton.png"
convert -size 320x128 xc:none -fill '#5c5c5c' -draw 'roundrectangle 0,0 319,127 40,40' \
  -fill '#8e8e8e' -draw 'roundrectangle 0,0 319,115 40,40' "$out/UpgradeButtonGray.png"
