#!/usr/bin/env bash
# Draws the README's pictures again from the current game, in a real window under Xvfb, and puts
# them in docs/screenshots/ (half the reference phone screen, 540 x 960, as the README shows them):
#   bash docs/make-readme-pictures.sh
# Look at them before committing. The endless pictures (title-endless, endless_deep) and the
# review sheets of `screens` are made by hand: see the README.
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/screenshots
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
game=(dotnet run --project src/Astrofall --)
dotnet build src/Astrofall -v q -nologo >/dev/null
shot() { xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}" screens "$@" >/dev/null; }

shot "$work/main" 540x960
shot "$work/menus" 540x960 --menus
shot "$work/play" --play
cp "$work/main/540x960_splash.png" "$out/splash.png"
cp "$work/main/540x960_summary.png" "$out/summary.png"
for name in title-continue level-select settings pause; do cp "$work/menus/menus_540x960_$name.png" "$out/$name.png"; done
cp "$work/play/play_combo.png" "$out/combo.png"
echo "README pictures written to $out: splash summary title-continue level-select settings pause combo"
