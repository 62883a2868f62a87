#!/usr/bin/env bash
# Builds the Linux release archive, unpacks it into an empty folder and starts it the way a player
# would: no .NET SDK on PATH, a fresh home folder. Checks --version, a headless run and a real
# window under Xvfb (a screenshot), and prints the archive's size, the unpacked size and times.
#   bash bench/release-smoke.sh [ARCHIVE]   (without ARCHIVE it makes one first)
set -euo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

archive=${1:-}
if [ -z "$archive" ]; then
  dotnet run --project tools/Astrofall.Release -- --rid linux-x64 --out "$work/out" >"$work/release.log" 2>&1 \
    || { cat "$work/release.log"; echo "release-smoke: making the archive failed" >&2; exit 1; }
  archive=$(ls "$work"/out/astrofall-*-linux-x64.tar.gz)
fi
mkdir -p "$work/unpacked" "$work/home"
tar -xzf "$archive" -C "$work/unpacked"
game=$(ls -d "$work"/unpacked/astrofall-*-linux-x64)

# A player's environment: nothing but a home folder and the display; no dotnet, no SDK variables.
# (A script, not a function: xvfb-run goes through sh, which drops exported bash functions.)
cat >"$work/run" <<RUN
#!/usr/bin/env bash
exec env -i HOME="$work/home" PATH=/nonexistent \${DISPLAY:+DISPLAY="\$DISPLAY"} \${XAUTHORITY:+XAUTHORITY="\$XAUTHORITY"} "$game/Astrofall" "\$@"
RUN
chmod +x "$work/run"
run() { "$work/run" "$@"; }

fail() { echo "release-smoke: $*" >&2; exit 1; }
version=$(run --version) || fail "--version failed"
[[ "$version" == "Astrofall "* ]] || fail "--version printed '$version'"

TIMEFORMAT=%R
headless=$( { time run --headless --frames 120 >"$work/headless.log" 2>&1; } 2>&1 ) || { cat "$work/headless.log"; fail "the headless run failed"; }
grep -q "ran 120 frames headless" "$work/headless.log" || fail "the headless run did not finish its frames"

window=$( { time xvfb-run -a -s "-screen 0 1280x1024x24" "$work/run" --screenshot "$work/shot.png" --frames 30 >"$work/window.log" 2>&1; } 2>&1 ) \
  || { cat "$work/window.log"; fail "the window run failed"; }
[ -s "$work/shot.png" ] || fail "the window run saved no screenshot"
shot_bytes=$(stat -c %s "$work/shot.png")
[ "$shot_bytes" -gt 20000 ] || fail "the screenshot is only $shot_bytes bytes: nothing was drawn"

[ -n "${KEEP_SHOT:-}" ] && cp "$work/shot.png" "$KEEP_SHOT"
printf 'release-smoke: %s\n' "$version"
printf '  archive   %s  %s MiB\n' "$(basename "$archive")" "$(awk -v b="$(stat -c %s "$archive")" 'BEGIN { printf "%.1f", b / 1048576 }')"
printf '  unpacked  %s\n' "$(du -sh "$game" | cut -f1)"
printf '  headless 120 frames: %s s (whole process)\n' "$headless"
printf '  window, 30 frames and a screenshot: %s s (whole process, under Xvfb)\n' "$window"
echo "release-smoke: ok"
