#!/usr/bin/env bash
# Whole-process CPU of the game sitting idle on the profile tab, under Xvfb, over 10 seconds,
# and its resident memory. Usage: bench/idle-cpu.sh [VELMORA_HOME] (default: a fresh temporary home).
# The game signs in, closes the daily gift and then rests; the figure is the share of one core used.
set -euo pipefail
cd "$(dirname "$0")/.."
home=${1:-$(mktemp -d)}
dotnet build -c Release src/Velmora.Desktop -v q -nologo >/dev/null
exe=src/Velmora.Desktop/bin/Release/net10.0/Velmora
VELMORA_HOME=$home xvfb-run -a "$exe" --play "click:podklbut3;waitgone:autpan;clickif:dailypan/close;wait:1" >/dev/null 2>&1 &
runner=$!
pid=""
for _ in $(seq 1 100); do
  pid=$(pgrep -n -f "^$exe --play" || true)
  [ -n "$pid" ] && break
  sleep 0.1
done
[ -n "$pid" ] || { echo "the game did not start" >&2; exit 1; }
sleep 15 # sign-in, pictures drawn ahead, the script played
ticks() { awk '{print $14 + $15}' "/proc/$pid/stat"; }
hz=$(getconf CLK_TCK)
a=$(ticks); sleep 10; b=$(ticks)
rss=$(awk '/VmRSS/ {print $2}' "/proc/$pid/status")
echo "idle profile tab: $(awk -v d=$((b - a)) -v hz="$hz" 'BEGIN { printf "%.1f", d * 100 / hz / 10 }')% of one core over 10 s; RSS $((rss / 1024)) MB"
kill "$pid"
wait "$runner" 2>/dev/null || true
