#!/usr/bin/env bash
# Start-up to the first drawn frame: the smoke scene against a bare MonoGame window (--empty-window), both
# started the same way (the same Release executable, each on its own virtual screen), taken in turns so a busy
# machine weighs on both alike. Prints the medians and their ratio (wall clock and processor time); with
# --detail, the game's start-up milestones of its median run. The game's runs share one player data folder, so
# they find the pictures a first run keeps (a player's usual start); with --cold every run starts with an empty
# one (a player's very first start). Usage: bench/startup/measure-startup.sh [RUNS] [--detail] [--cold]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=11; detail=""; cold=""
for a in "$@"; do
  case "$a" in --detail) detail=1 ;; --cold) cold=1 ;; *) runs=$a ;; esac
done
command -v xvfb-run >/dev/null || { echo "xvfb-run is needed (apt-get install xvfb)" >&2; exit 1; }
dotnet build src/Relicvale.Desktop -c Release -nologo -v q >/dev/null
exe=src/Relicvale.Desktop/bin/Release/net10.0/Relicvale.Desktop
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# The game's own data folder is kept apart from the player's.
export XDG_DATA_HOME="$work/data" XDG_CONFIG_HOME="$work/config"

run() { # $1: output file; the rest: options
  local out=$1; shift
  [ -n "$cold" ] && rm -rf "$XDG_DATA_HOME"
  xvfb-run -a -s "-screen 0 1280x720x24" "$exe" "$@" --frames 3 --stats >"$out" 2>/dev/null
  sed -n 's/^first frame drawn \([0-9]*\) ms after process start (\([0-9]*\) ms.*/\1 \2/p' "$out"
}

run "$work/warm" >/dev/null; run "$work/warm" --empty-window >/dev/null   # disk caches
game=(); empty=(); gcpu=(); ecpu=()
for i in $(seq "$runs"); do
  read -r ms cpu < <(run "$work/game$i"); game+=("$ms"); gcpu+=("$cpu")
  read -r ms cpu < <(run "$work/empty$i" --empty-window); empty+=("$ms"); ecpu+=("$cpu")
done
median() { printf '%s\n' "$@" | sort -n | sed -n "$(( ($# + 1) / 2 ))p"; }
g=$(median "${game[@]}"); e=$(median "${empty[@]}")
gc=$(median "${gcpu[@]}"); ec=$(median "${ecpu[@]}")
echo "machine load: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) processors"
echo "smoke scene  first frame ms: ${game[*]}  (median $g; processor time median $gc)"
echo "empty window first frame ms: ${empty[*]}  (median $e; processor time median $ec)"
awk -v g="$g" -v e="$e" -v gc="$gc" -v ec="$ec" 'BEGIN { printf "ratio %.2f (processor time %.2f)\n", g / e, gc / ec }'
if [ -n "$detail" ]; then
  for i in $(seq "$runs"); do
    [ "${game[$((i - 1))]}" = "$g" ] && { grep '^start-up' "$work/game$i"; break; }
  done
fi
