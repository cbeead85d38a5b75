#!/usr/bin/env bash
# Remakes the game's typeface: NanumGothic cut down to printable ASCII, the Hangul the game shows, the
# play mark and the middle dot, renamed as the OFL's reserved-name clause asks of a modified font, with
# its licence and a README; it writes exactly the three files committed in src/Gridfall/assets/fonts.
# Needs Debian's fonts-nanum and fonttools (apt-get install fonts-nanum python3-fonttools); runs Debian's
# own python3, which carries the fontTools module.
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
source_font=/usr/share/fonts/truetype/nanum/NanumGothic.ttf
copyright=/usr/share/doc/fonts-nanum/copyright
out_dir="$root/src/Gridfall/assets/fonts"
# Every non-ASCII character the game puts on screen or in its log.
game_text='홀수만 가능 전면광고 성공 리워드 광고 성공 ▶ ·'

for f in "$source_font" "$copyright"; do
    [[ -f "$f" ]] || { echo "missing $f: apt-get install fonts-nanum" >&2; exit 1; }
done
mkdir -p "$out_dir"

SOURCE="$source_font" OUT="$out_dir/GridfallSans-Regular.ttf" TEXT="$game_text" /usr/bin/python3 - <<'PY'
import os
from fontTools import subset
from fontTools.ttLib import TTFont

font = TTFont(os.environ["SOURCE"], recalcTimestamp=False)
wanted = set(range(0x20, 0x7F)) | {ord(c) for c in os.environ["TEXT"] if not c.isspace()}
options = subset.Options()
options.layout_features = ["*"]
options.name_IDs = ["*"]
options.name_languages = ["*"]
options.notdef_outline = True
options.recalc_bounds = True
subsetter = subset.Subsetter(options)
subsetter.populate(unicodes=wanted)
subsetter.subset(font)

missing = wanted - set(font.getBestCmap())
if missing:
    raise SystemExit("the source font lacks: " + " ".join(f"U+{c:04X}" for c in sorted(missing)))

# A modified font may not carry the reserved names, so the family becomes Gridfall Sans; the
# copyright (name 0) and licence (13, 14) records stay as they are.
family, style = "Gridfall Sans", "Regular"
names = font["name"]
for record in list(names.names):
    if record.nameID in (1, 3, 4, 6, 16, 17, 21, 22):
        names.removeNames(nameID=record.nameID)
for name_id, text in ((1, family), (2, style), (3, f"{family} {style}; subset of NanumGothic"),
                      (4, f"{family} {style}"), (6, "GridfallSans-Regular")):
    names.setName(text, name_id, 3, 1, 0x409)
    names.setName(text, name_id, 1, 0, 0)
font.save(os.environ["OUT"])
print(f"{os.environ['OUT']}: {len(font.getBestCmap())} characters")
PY

# The OFL text as Debian ships it in the package's copyright file (the paragraph for the fonts).
awk '
    /^Files: \*$/ { inside = 1; next }
    inside && /^Files:/ { exit }
    inside && /^License: / { sub(/^License: /, "License: "); print; next }
    inside && /^ \.$/ { print ""; next }
    inside && /^ / { sub(/^ /, ""); print; next }
    inside { print }
' "$copyright" > "$out_dir/OFL.txt"

cat > "$out_dir/README.md" <<'MD'
# Gridfall Sans

`GridfallSans-Regular.ttf` is a subset of NanumGothic (Copyright (c) 2010, NAVER Corporation) holding
printable ASCII, the Hangul the game shows, "▶" and "·". It is licensed under the SIL Open Font License 1.1
(`OFL.txt`, taken from Debian's fonts-nanum package). As a modified version it carries its own family
name, as the licence's reserved-font-name clause requires. `tools/make-font-subset.sh` remakes it.
MD
echo "$out_dir/OFL.txt"
