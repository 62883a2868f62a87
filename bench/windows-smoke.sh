#!/usr/bin/env bash
# Builds the Windows release zip and checks it under Wine as a Windows user would meet it: the exe
# is a windowed program with the game's icon and its version information embedded, typed in a
# console it prints its version there (through cmd /c), and the zip carries the readme, licence
# and notices. Needs wine and icoutils (wrestool, icotool): apt-get install wine icoutils.
#   bash bench/windows-smoke.sh [ZIP]   (without ZIP it makes one first)
set -euo pipefail
cd "$(dirname "$0")/.."
for tool in wine wrestool icotool unzip python3; do
  command -v "$tool" >/dev/null 2>&1 || { echo "windows-smoke: needs $tool (apt-get install wine icoutils unzip)" >&2; exit 2; }
done
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
fail() { echo "windows-smoke: $*" >&2; exit 1; }

zip=${1:-}
if [ -z "$zip" ]; then
  dotnet run --project tools/Astrofall.Release -- --rid win-x64 --out "$work/out" >"$work/release.log" 2>&1 \
    || { cat "$work/release.log"; fail "making the zip failed"; }
  zip=$(ls "$work"/out/astrofall-*-win-x64.zip)
fi
unzip -q "$zip" -d "$work/unpacked"
game=$(ls -d "$work"/unpacked/astrofall-*-win-x64)
exe="$game/Astrofall.exe"
for f in README.txt LICENSE.txt THIRD-PARTY-NOTICES.txt content/LICENSE.md; do
  [ -s "$game/$f" ] || fail "the zip has no $f"
done

# The PE header's subsystem: 2 is a windowed program (no console window of its own).
subsystem=$(python3 -c 'import struct,sys; d=open(sys.argv[1],"rb").read(); pe=struct.unpack_from("<I",d,0x3c)[0]; print(struct.unpack_from("<H",d,pe+24+68)[0])' "$exe")
[ "$subsystem" = 2 ] || fail "Astrofall.exe is not a windowed program (subsystem $subsystem)"

# The icon group read back from the exe, and the sizes it holds.
wrestool -x -t 14 "$exe" >"$work/icon.ico" || fail "Astrofall.exe has no icon resource"
sizes=$(icotool -l "$work/icon.ico" | sed -nE 's/.*--width=([0-9]+).*/\1/p' | sort -n | tr '\n' ' ')
[[ " $sizes" == *" 16 "* && " $sizes" == *" 256 "* ]] || fail "the icon lacks the 16 or 256 px picture (has: $sizes)"

# The version information Explorer shows in the file's properties.
info=$(wrestool -x --raw -t 16 "$exe" | iconv -f UTF-16LE -t UTF-8 -c | tr -c '[:print:]' ' ' | tr -s ' ')
for want in "ProductName Astrofall" "LegalCopyright Copyright" "CompanyName The Astrofall developers"; do
  [[ "$info" == *"$want"* ]] || fail "the version information lacks '$want': $info"
done

# Typed in a console: the windowed exe attaches to it and prints there.
export WINEPREFIX="$work/wine" WINEDEBUG=-all
version=$(cd "$game" && timeout 240 wine cmd /c "Astrofall.exe --version" 2>/dev/null | tr -d '\r' | grep -E '^Astrofall ' || true)
[[ "$version" == "Astrofall "* ]] || fail "Astrofall.exe --version printed nothing in cmd"
help=$(cd "$game" && timeout 120 wine cmd /c "Astrofall.exe --help" 2>/dev/null | tr -d '\r' || true)
grep -q "usage: Astrofall.exe" <<<"$help" || fail "Astrofall.exe --help does not name Astrofall.exe"

printf 'windows-smoke: %s\n' "$version"
printf '  zip       %s  %s MiB\n' "$(basename "$zip")" "$(awk -v b="$(stat -c %s "$zip")" 'BEGIN { printf "%.1f", b / 1048576 }')"
printf '  icon      sizes %s(read back from the exe)\n' "$sizes"
printf '  version   %s\n' "$(grep -oE 'ProductName [^ ]+|ProductVersion [^ ]+|LegalCopyright [^D]+' <<<"$info" | tr '\n' ';')"
echo "windows-smoke: ok"
