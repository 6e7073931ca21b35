#!/usr/bin/env bash
# The window's frames against the floor, alternating run by run in the same minutes:
#   bench/FrameFloor/run.sh [ROUNDS] [SECONDS] [EARLIER-BUILD]
# Each round runs, for the portrait bench and the race bench, the game's window and then the floor (a plain
# SpriteBatch drawing the quads of the same scene's frames, exported from a headless run), each for SECONDS, under one
# Xvfb with Mesa's llvmpipe. Prints every run's frame report and, per scene, the medians and their ratio. With
# EARLIER-BUILD (the path of another build's QuizGame.Desktop.dll) each round also runs that build, after the floor.
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-5}
seconds=${2:-8}
earlier=${3:-}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Desktop -c Release -v q -nologo >/dev/null
dotnet build bench/FrameFloor -c Release -v q -nologo >/dev/null
game=src/Desktop/bin/Release/net10.0/QuizGame.Desktop.dll
floor=bench/FrameFloor/bin/Release/net10.0/QuizGame.FrameFloor.dll
work=$(mktemp -d)
xvfb=
cleanup() {
  [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
if [ -z "${DISPLAY:-}" ]; then
  exec 3<> "$work/display"
  Xvfb -displayfd 3 -screen 0 2400x2400x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
  export DISPLAY=":$(head -1 "$work/display")"
fi

scenes=("bench 1080x2340" "racebench 2340x1080")
for s in "${scenes[@]}"; do
  set -- $s
  dotnet "$game" --scene "$1" --headless --after 6 --export-quads "$work/$1.quads" --data-folder "$work/data" >/dev/null
done

echo "load at start: $(uptime)"
mean() { sed -n 's/.*frame time mean \([0-9.]*\) ms.*/\1/p'; }
cpu() { sed -n 's/.*processor time per frame \([0-9.]*\) ms.*/\1/p'; }
for r in $(seq "$rounds"); do
  for s in "${scenes[@]}"; do
    set -- $s
    g=$(dotnet "$game" --scene "$1" --size "$2" --after "$seconds" --frames-report --data-folder "$work/data" 2>/dev/null | grep '^frames:')
    f=$(dotnet "$floor" --quads "$work/$1.quads" --size "$2" --after "$seconds" | grep '^frames:')
    echo "round $r $1 game:  $g"
    echo "round $r $1 floor: $f"
    e=
    if [ -n "$earlier" ]; then
      e=$(dotnet "$earlier" --scene "$1" --size "$2" --after "$seconds" --frames-report --data-folder "$work/data" 2>/dev/null | grep '^frames:')
      echo "round $r $1 earlier build: $e"
    fi
    echo "$1 $(echo "$g" | mean) $(echo "$f" | mean) $(echo "$g" | cpu) $(echo "$f" | cpu) $(echo "$e" | mean) $(echo "$e" | cpu)" >> "$work/means"
  done
done
echo "load at end: $(uptime)"
for s in "${scenes[@]}"; do
  set -- $s
  awk -v scene="$1" 'BEGIN { n = 0 } $1 == scene { g[n] = $2; f[n] = $3; gc[n] = $4; fc[n] = $5; e[n] = $6; ec[n] = $7; n++ }
    function median(a, n,   i, j, t) {
      for (i = 0; i < n; i++) for (j = i + 1; j < n; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }
      return n % 2 ? a[int(n / 2)] : (a[n / 2 - 1] + a[n / 2]) / 2
    }
    END {
      mg = median(g, n); mf = median(f, n)
      mgc = median(gc, n); mfc = median(fc, n)
      printf "%s over %d rounds: game median %.2f ms, floor median %.2f ms: %.2fx the floor (processor time per frame %.1f against %.1f ms)", scene, n, mg, mf, mg / mf, mgc, mfc
      if (e[0] != "") { me = median(e, n); mec = median(ec, n); printf "; earlier build %.2f ms, %.2fx the floor (processor time %.1f ms)", me, me / mf, mec }
      printf "\n"
    }' "$work/means"
done
