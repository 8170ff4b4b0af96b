#!/usr/bin/env bash
# Frame time of the engine against a bare raylib loop drawing the same plane, cylinder, boxes and text,
# run alternately in one go so that both see the same machine load. Prints each run, the medians and
# the ratio (the engine should take at most 1.3 times the bare loop's frame time).
#
#   bench/compare-render.sh [--boxes N] [--frames N] [--runs N] [--quality Q] [--game-scene S]
#
# --game-scene S also runs the game itself at build index S (its --benchmark mode) in the same rounds.
# Without a display the runs go through xvfb-run at 1280x720.
set -euo pipefail
cd "$(dirname "$0")/.."

boxes=100 frames=400 runs=3 quality=2 scene=""
while [ $# -gt 0 ]; do
    case "$1" in
        --boxes) boxes=$2; shift 2 ;;
        --frames) frames=$2; shift 2 ;;
        --runs) runs=$2; shift 2 ;;
        --quality) quality=$2; shift 2 ;;
        --game-scene) scene=$2; shift 2 ;;
        *) echo "unknown option $1" >&2; exit 2 ;;
    esac
done

dotnet build -c Release bench/BareRaylib -v q -nologo | grep -E "error|Warn" || true
dotnet build -c Release bench/EngineRender -v q -nologo | grep -E "error|Warn" || true
if [ -n "$scene" ]; then dotnet build -c Release src/Game -v q -nologo | grep -E "error|Warn" || true; fi

run() {
    if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x720x24" "$@"; fi
}

# "benchmark: 399 frames, median 4.31 ms (232 fps), ..." -> 4.31 ; "peak memory 147 MiB" -> 147
median_of() { sed -nE 's/.*benchmark: .* median ([0-9.]+) ms.*/\1/p' <<<"$1"; }
memory_of() { sed -nE 's/.*benchmark: peak memory ([0-9]+) MiB.*/\1/p' <<<"$1"; }
middle() { sort -g | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }

data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
bare_ms=() engine_ms=() game_ms=()
for ((i = 1; i <= runs; i++)); do
    out=$(run dotnet bench/BareRaylib/bin/Release/net10.0/BareRaylib.dll --frames "$frames" --boxes "$boxes" 2>&1)
    bare_ms+=("$(median_of "$out")")
    printf 'run %d  bare raylib  %6s ms  %4s MiB\n' "$i" "$(median_of "$out")" "$(memory_of "$out")"
    out=$(run dotnet bench/EngineRender/bin/Release/net10.0/EngineRender.dll --frames "$frames" --boxes "$boxes" --quality "$quality" 2>&1)
    engine_ms+=("$(median_of "$out")")
    printf 'run %d  engine       %6s ms  %4s MiB\n' "$i" "$(median_of "$out")" "$(memory_of "$out")"
    if [ -n "$scene" ]; then
        out=$(run dotnet src/Game/bin/Release/net10.0/Game.dll --benchmark --frames "$frames" --scene "$scene" \
            --data-dir "$data" --graphics.quality="$quality" 2>&1)
        game_ms+=("$(median_of "$out")")
        printf 'run %d  game scene %s %6s ms  %4s MiB\n' "$i" "$scene" "$(median_of "$out")" "$(memory_of "$out")"
    fi
done

bare=$(printf '%s\n' "${bare_ms[@]}" | middle)
engine=$(printf '%s\n' "${engine_ms[@]}" | middle)
echo "median of runs: bare raylib $bare ms, engine $engine ms ($boxes boxes, quality $quality)"
awk -v e="$engine" -v b="$bare" 'BEGIN { printf "engine / bare frame time: %.2f (target at most 1.30); engine %.0f fps\n", e / b, 1000 / e }'
if [ -n "$scene" ]; then
    game=$(printf '%s\n' "${game_ms[@]}" | middle)
    awk -v g="$game" -v b="$bare" -v s="$scene" 'BEGIN { printf "game scene %s / bare frame time: %.2f; game %.0f fps\n", s, g / b, 1000 / g }'
fi
