#!/usr/bin/env bash
# Builds content/Fonts/NotoSansCJKsc-Subset.otf and content/Fonts/OFL.txt from Debian's Noto CJK
# collection. Installs fonts-noto-cjk and python3-fonttools (and, for the traditional variants,
# opencc) with apt-get when they are missing. Run from anywhere: bash tools/FontSubset/make-font.sh
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
ttc=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
py=/usr/bin/python3   # Debian's interpreter: python3-fonttools installs for it only

need=()
[[ -f "$ttc" ]] || need+=(fonts-noto-cjk)
[[ -x "$py" ]] && "$py" -c 'import fontTools' 2>/dev/null || need+=(python3 python3-fonttools)
if [[ "${FONT_NO_VARIANTS:-0}" != 1 ]] && ! command -v opencc >/dev/null; then need+=(opencc); fi
if ((${#need[@]})); then
    sudo=(); [[ $(id -u) == 0 ]] || sudo=(sudo)
    export DEBIAN_FRONTEND=noninteractive
    "${sudo[@]}" apt-get update -qq
    "${sudo[@]}" apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

"$py" "$here/subset.py" \
    --ttc "$ttc" \
    --extra "$root/content/Fonts/extra-chars.txt" \
    --out "$root/content/Fonts/NotoSansCJKsc-Subset.otf" \
    --licence-source /usr/share/doc/fonts-noto-cjk/copyright \
    --licence-out "$root/content/Fonts/OFL.txt" \
    $([[ "${FONT_NO_VARIANTS:-0}" == 1 ]] && echo --no-variants)
