#!/usr/bin/env bash
# Builds the Linux release archive and the .deb, unpacks the archive into an empty folder and starts
# it the way a player would: no .NET SDK on PATH, a fresh home folder. Checks --version, --help, the
# licences and notices, a headless run and a real window under Xvfb (a screenshot); then the .deb:
# lintian, the AppStream metainfo, the desktop entry, its contents and a start of the installed game.
# Prints the archive's size, the unpacked size and times.
#   bash bench/release-smoke.sh [ARCHIVE [DEB]]   (without ARCHIVE it makes both first)
set -euo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

archive=${1:-}
deb=${2:-}
if [ -z "$archive" ]; then
  dotnet run --project tools/Astrofall.Release -- --rid linux-x64 --out "$work/out" >"$work/release.log" 2>&1 \
    || { cat "$work/release.log"; echo "release-smoke: making the archive failed" >&2; exit 1; }
  archive=$(ls "$work"/out/astrofall-*-linux-x64.tar.gz)
  deb=$(ls "$work"/out/astrofall_*_amd64.deb)
  # The release tool leaves only what it made.
  [ ! -e "$work/out/stage" ] || { echo "release-smoke: the release tool left its staging folder" >&2; exit 1; }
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
# The players' build: its help names the command a player types, not the repository's.
help=$(run --help) || fail "--help failed"
grep -q "usage: ./Astrofall" <<<"$help" || fail "--help does not name ./Astrofall"
! grep -q "dotnet" <<<"$help" || fail "--help names dotnet"

# Licences and notices travel with the game; every package the game was published with is named.
for f in LICENSE.txt THIRD-PARTY-NOTICES.txt content/LICENSE.md content/fonts/Quicksand-LICENSE.txt; do
  [ -s "$game/$f" ] || fail "the archive has no $f"
done
python3 - "$game/Astrofall.deps.json" "$game/THIRD-PARTY-NOTICES.txt" <<'PY' || fail "the notices leave out a shipped package"
import json, sys
deps = json.load(open(sys.argv[1]))["libraries"]
notices = open(sys.argv[2], encoding="utf-8").read()
missing = []
for name, lib in deps.items():
    if lib.get("type") not in ("package", "runtimepack"): continue
    ident, version = name.rsplit("/", 1)
    ident = ident.removeprefix("runtimepack.")
    if f"  - {ident} {version} (" not in notices: missing.append(name)
if missing: print("not in THIRD-PARTY-NOTICES.txt:", ", ".join(missing), file=sys.stderr); sys.exit(1)
PY
# Nothing of the repository's own (git's files, editor sessions) is in the archive.
stray=$(tar -tzf "$archive" | grep -E '(^|/)\.[^/]+$|\.tiled-session$' || true)
[ -z "$stray" ] || fail "repository files in the archive: $stray"

TIMEFORMAT=%R
headless=$( { time run --headless --frames 120 >"$work/headless.log" 2>&1; } 2>&1 ) || { cat "$work/headless.log"; fail "the headless run failed"; }
grep -q "ran 120 frames headless" "$work/headless.log" || fail "the headless run did not finish its frames"

window=$( { time xvfb-run -a -s "-screen 0 1280x1024x24" "$work/run" --screenshot "$work/shot.png" --frames 30 >"$work/window.log" 2>&1; } 2>&1 ) \
  || { cat "$work/window.log"; fail "the window run failed"; }
[ -s "$work/shot.png" ] || fail "the window run saved no screenshot"
shot_bytes=$(stat -c %s "$work/shot.png")
[ "$shot_bytes" -gt 20000 ] || fail "the screenshot is only $shot_bytes bytes: nothing was drawn"

[ -n "${KEEP_SHOT:-}" ] && cp "$work/shot.png" "$KEEP_SHOT"

# The .deb: the checkers Debian uses when they are installed, then its contents and a start of the
# game as installed into a throwaway root.
deb_checks=""
if [ -n "$deb" ]; then
  if command -v lintian >/dev/null 2>&1; then
    lintian --tag-display-limit 0 --fail-on warning "$deb" >"$work/lintian.log" 2>&1 || { cat "$work/lintian.log"; fail "lintian found problems in the .deb"; }
    deb_checks+=" lintian"
  fi
  dpkg-deb -x "$deb" "$work/deb" || fail "the .deb cannot be unpacked"
  if command -v appstreamcli >/dev/null 2>&1; then
    appstreamcli validate --no-net "$work"/deb/usr/share/metainfo/*.metainfo.xml >"$work/appstream.log" 2>&1 || { cat "$work/appstream.log"; fail "the metainfo is not valid"; }
    deb_checks+=" appstream"
  fi
  if command -v desktop-file-validate >/dev/null 2>&1; then
    desktop-file-validate "$work"/deb/usr/share/applications/*.desktop || fail "the .deb's desktop entry is not valid"
    deb_checks+=" desktop-entry"
  fi
  for f in usr/games/astrofall usr/lib/astrofall/Astrofall usr/lib/astrofall/content/levels/level_00.tmj \
           usr/share/doc/astrofall/copyright usr/share/icons/hicolor/256x256/apps/astrofall.png usr/share/man/man6/astrofall.6.gz; do
    [ -e "$work/deb/$f" ] || fail "the .deb has no /$f"
  done
  grep -q "THIRD-PARTY\|Raylib-cs" "$work/deb/usr/share/doc/astrofall/copyright" || fail "the .deb's copyright file has no notices"
  [ -z "$(dpkg-deb --ctrl-tarfile "$deb" | tar -t | grep -E 'inst$|rm$' || true)" ] || fail "the .deb has maintainer scripts"
  # Installed with dpkg into an empty root (no dependencies there: only the files are checked),
  # then started through the installed launcher with the installed game mounted where it belongs.
  root="$work/root"
  mkdir -p "$root/var/lib/dpkg/info" "$root/var/lib/dpkg/updates"
  : >"$root/var/lib/dpkg/status"
  dpkg --root="$root" --force-depends --force-not-root -i "$deb" >"$work/dpkg.log" 2>&1 || { cat "$work/dpkg.log"; fail "dpkg could not install the .deb"; }
  deb_checks+=" dpkg-install"
  if [ "$(id -u)" = 0 ] && unshare -m true 2>/dev/null; then
    # The mount lives only in a namespace of its own; a mount point made for it is removed after.
    made=""; [ -e /usr/lib/astrofall ] || { mkdir /usr/lib/astrofall; made=1; }
    deb_version=$(unshare -m /bin/sh -c 'mount --bind "$1/usr/lib/astrofall" /usr/lib/astrofall && exec env -i HOME="$2" PATH=/nonexistent "$1/usr/games/astrofall" --version' sh "$root" "$work/home") \
      || { [ -z "$made" ] || rmdir /usr/lib/astrofall; fail "the installed game did not start"; }
    [ -z "$made" ] || rmdir /usr/lib/astrofall
  else
    deb_version=$(env -i HOME="$work/home" PATH=/nonexistent "$root/usr/lib/astrofall/Astrofall" --version) || fail "the installed game did not start"
  fi
  [ "$deb_version" = "$version" ] || fail "the installed game printed '$deb_version'"
  deb_checks+=" started"
fi
printf 'release-smoke: %s\n' "$version"
printf '  archive   %s  %s MiB\n' "$(basename "$archive")" "$(awk -v b="$(stat -c %s "$archive")" 'BEGIN { printf "%.1f", b / 1048576 }')"
printf '  unpacked  %s\n' "$(du -sh "$game" | cut -f1)"
printf '  headless 120 frames: %s s (whole process)\n' "$headless"
printf '  window, 30 frames and a screenshot: %s s (whole process, under Xvfb)\n' "$window"
[ -n "$deb" ] && printf '  .deb      %s  %s MiB  (%s )\n' "$(basename "$deb")" "$(awk -v b="$(stat -c %s "$deb")" 'BEGIN { printf "%.1f", b / 1048576 }')" "$deb_checks"
echo "release-smoke: ok"
