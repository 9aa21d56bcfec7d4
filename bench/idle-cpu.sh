#!/usr/bin/env bash
# Whole-process CPU of the game sitting idle on each tab and dialog (countdowns ticking included), under
# Xvfb, over 10 seconds each, with its resident memory; first the same figures of a bare MonoGame window
# (one sprite, drawn every frame as MonoGame does by default) for reference.
# Usage: bench/idle-cpu.sh [SCREEN...] (default: all of them). Each run gets a fresh temporary home.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release bench/Velmora.Frames -v q -nologo >/dev/null
if [ -n "${VELMORA_SLOT:-}" ]; then bin=/tmp/velmora-build/$VELMORA_SLOT/Velmora.Frames/bin/Release/net10.0
else bin=bench/Velmora.Frames/bin/Release/net10.0; fi
bin=$(realpath "$bin")

sign_in="click:podklbut3;waitgone:autpan;clickif:dailypan/close"
declare -A scripts=(
  [profile]="wait:1"
  [cases]="click:casebutton;wait:1"
  [preview]="click:casebutton;click:case0;wait:1"
  [inventory]="click:inventbutton;wait:1"
  [shop]="click:casebutton;click:shopbutton;wait:1"
  [roulette]="click:tradebutton;wait:1"
  [chat]="click:chatbutton;wait:1"
  [settings]="click:settingsbutton;wait:1"
  [history]="click:historybutton;wait:1"
  [medals]="click:medalbutton;wait:1"
  [daily]="click:dailybutton;wait:1"
  [fortune]="click:fortuneopen;wait:1"
)
order=(profile cases preview inventory shop roulette chat settings history medals daily fortune)
[ $# -gt 0 ] && order=("$@")

hz=$(getconf CLK_TCK)
ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }

# Starts a program under Xvfb, waits SETTLE seconds, then prints its CPU share over 10 s and its RSS.
measure() {
  local name=$1 settle=$2 pattern=$3; shift 3
  local home; home=$(mktemp -d)
  VELMORA_HOME=$home xvfb-run -a -s "-screen 0 1280x720x24 -nolisten tcp" "$@" >/dev/null 2>&1 &
  local runner=$! pid=""
  for _ in $(seq 1 100); do
    pid=$(pgrep -n -f "$pattern" || true)
    [ -n "$pid" ] && break
    sleep 0.1
  done
  if [ -z "$pid" ]; then echo "$name: did not start" >&2; return; fi
  sleep "$settle"
  local a b rss
  a=$(ticks "$pid"); sleep 10; b=$(ticks "$pid")
  rss=$(awk '/VmRSS/ {print $2}' "/proc/$pid/status")
  # The game logs its managed heap each time it gives memory back (after the drawing ahead, and at rest).
  heap=$(grep -ho 'managed heap .*' "$home"/data/velmora.log 2>/dev/null | tail -1 || true)
  printf '%-22s %5s%% of one core   RSS %4d MB   %s\n' "$name" "$(awk -v d=$((b - a)) -v hz="$hz" 'BEGIN { printf "%.1f", d * 100 / hz / 10 }')" $((rss / 1024)) "$heap"
  kill "$pid" 2>/dev/null || true
  wait "$runner" 2>/dev/null || true
  rm -rf "$home"
}

echo "Idle, whole process, over 10 s (goal: under 2 % on every screen):"
measure "bare MonoGame window" 3 "^$bin/Velmora.Frames bare-idle" "$bin/Velmora.Frames" bare-idle
for screen in "${order[@]}"; do
  # Sign-in, the pictures drawn ahead and the script played.
  measure "$screen" 15 "^$bin/Velmora --play" "$bin/Velmora" --play "$sign_in;${scripts[$screen]}"
done
