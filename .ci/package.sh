#!/usr/bin/env bash
# CI: builds both packages with release.sh, then starts the linux one as a player gets it: unpacked in a fresh folder,
# with a fresh home, on its own virtual display. It must draw its first frame and end with code 0 on SIGTERM.
# (The windows package is built, not run.)
set -uo pipefail
cd "$(dirname "$0")/.."
say() { echo "package: $*" >&2; }

root=$(mktemp -d /tmp/velmora-ci-package.XXXXXX)
if ! ./release.sh >"$root/release.log" 2>&1; then
    tail -n 30 "$root/release.log" >&2; say "release.sh failed"; exit 1
fi
linux=$(ls dist/velmora-*-linux-x64.tar.gz 2>/dev/null | head -n 1)
windows=$(ls dist/velmora-*-win-x64.zip 2>/dev/null | head -n 1)
[ -n "$linux" ] && [ -n "$windows" ] || { say "release.sh made no packages"; exit 1; }
say "$(du -h "$linux" | cut -f1) $linux, $(du -h "$windows" | cut -f1) $windows"

tar -C "$root" -xzf "$linux"
mkdir "$root/home"
exe=$(ls "$root"/velmora-*-linux-x64/Velmora)
say "version $("$exe" --version)"

Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$root/display" 2>/dev/null &
xvfb=$!
for _ in $(seq 1 50); do [ -s "$root/display" ] && break; sleep 0.1; done
# A home of its own and no VELMORA_HOME: the game's files go where a player's would, under XDG's data folder.
env -u VELMORA_HOME -u XDG_DATA_HOME -u XDG_CONFIG_HOME HOME="$root/home" DISPLAY=":$(cat "$root/display")" \
    "$exe" --play "waitfor:autpan;shot:$root/first.png" >"$root/game.log" 2>&1 &
game=$!
for _ in $(seq 1 240); do
    [ -s "$root/first.png" ] && break
    kill -0 "$game" 2>/dev/null || break
    sleep 0.5
done
status=0
# A blank 1280 x 720 frame packs into a few kilobytes; the sign-in screen over the menu takes far more.
if [ "$(stat -c %s "$root/first.png" 2>/dev/null || echo 0)" -lt 20000 ]; then
    say "no first frame"; status=1
fi
kill -TERM "$game" 2>/dev/null
for _ in $(seq 1 50); do kill -0 "$game" 2>/dev/null || break; sleep 0.1; done
if kill -0 "$game" 2>/dev/null; then
    say "still running 5 s after SIGTERM"; kill -KILL "$game"; status=1
fi
wait "$game"; code=$?
[ "$code" -eq 0 ] || { say "exit code $code after SIGTERM"; status=1; }
[ -f "$root/home/.local/share/Velmora/velmora.log" ] || { say "no log in the player's data folder"; status=1; }
kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null
if [ "$status" -ne 0 ]; then tail -n 20 "$root/game.log" >&2; else say "first frame drawn, quit with 0 on SIGTERM"; fi
rm -rf "$root"
exit "$status"
