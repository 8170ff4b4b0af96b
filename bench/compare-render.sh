#!/usr/bin/env bash
# Frame time of the engine against a bare raylib loop drawing the same plane, cylinder, boxes and text,
# run alternately in one go so that both see the same machine load. Prints each run, the medians and
# the ratio (the engine should take at most 1.3 times the bare loop's frame time).
#
#   bench/compare-render.sh [--boxes N] [--frames N] [--runs N] [--quality Q] [--game-scene S]
#   bench/compare-render.sh --town [--view street|spawn|south] [--cell M] [--frames N] [--runs N] [--quality Q]
#
# --game-scene S also runs the game itself at build index S (its --benchmark mode) in the same rounds.
# --town draws the game's town map instead of the boxes: raylib with one DrawMesh per part, raylib
# drawing the engine's static batches, the engine as built, and the engine with static batching.
# Without a display the runs go through xvfb-run at 1280x720.
set -euo pipefail
cd "$(dirname "$0")/.."

boxes=100 frames=400 runs=3 quality=2 scene="" town="" view=street cell=50
while [ $# -gt 0 ]; do
    case "$1" in
        --town) town=1; shift ;;
        --view) view=$2; shift 2 ;;
        --cell) cell=$2; shift 2 ;;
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

if [ -n "$town" ]; then
    bare=bench/BareRaylib/bin/Release/net10.0/BareRaylib.dll
    engine=bench/EngineRender/bin/Release/net10.0/EngineRender.dll
    names=("bare raylib, a draw per part" "bare raylib, static batches" "engine, not batched" "engine, static batches")
    declare -A ms=()
    for ((i = 1; i <= runs; i++)); do
        for k in 0 1 2 3; do
            case $k in
                0) out=$(run dotnet "$bare" --town --view "$view" --frames "$frames" 2>&1) ;;
                1) out=$(run dotnet "$bare" --town --merged --cell "$cell" --view "$view" --frames "$frames" 2>&1) ;;
                2) out=$(run dotnet "$engine" --town --view "$view" --frames "$frames" --quality "$quality" 2>&1) ;;
                3) out=$(run dotnet "$engine" --town --batch --cell "$cell" --view "$view" --frames "$frames" --quality "$quality" 2>&1) ;;
            esac
            ms[$k]+="$(median_of "$out") "
            draws=$(sed -nE 's/.*benchmark: (town, )?(draws )?([0-9]+) (draws|\().*/\3/p' <<<"$out" | head -1)
            printf 'run %d  %-30s %6s ms  %5s draws\n' "$i" "${names[$k]}" "$(median_of "$out")" "$draws"
        done
    done
    for k in 0 1 2 3; do
        m=$(tr ' ' '\n' <<<"${ms[$k]}" | grep . | middle)
        printf 'median of runs: %-30s %6s ms (%s fps)\n' "${names[$k]}" "$m" "$(awk -v m="$m" 'BEGIN { printf "%.0f", 1000 / m }')"
        med[$k]=$m
    done
    awk -v e="${med[3]}" -v b="${med[0]}" -v c="${med[1]}" 'BEGIN {
        printf "batched engine / bare raylib frame time: %.2f (a draw per part), %.2f (same batches); target at most 1.30\n", e / b, e / c }'
    exit 0
fi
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
