#!/usr/bin/env bash
# Takes a picture of every stage of the game, in English and German (and any language named after the
# directory), under a virtual display: the start screen, the menu, every window and pop-up, each kind of
# level at its start, in play and at its end, the dropout show, every result screen and the champion screen.
#
#   tools/screenshots.sh OUT_DIR [LANG...]
#
# Pictures land in OUT_DIR/LANG/NAME.png, and each run's log beside them in OUT_DIR/LANG/logs/. Build the
# game first (dotnet build Tumblers.sln -c Release). The levels play in real time, so the whole set takes
# some minutes; JOBS (default 4) runs that many games at once.
set -euo pipefail

if [[ $# -lt 1 ]]; then
    echo "usage: $0 OUT_DIR [LANG...]" >&2
    exit 2
fi

out=$(mkdir -p "$1" && cd "$1" && pwd)
shift
languages=(en de "$@")
root=$(cd "$(dirname "$0")/.." && pwd)
game="$root/src/Tumblers.Desktop/bin/Release/net10.0/Tumblers.dll"
jobs=${JOBS:-4}
seed=${SEED:-7}

if [[ ! -f "$game" ]]; then
    echo "$game is missing: build the game first (dotnet build Tumblers.sln -c Release)" >&2
    exit 1
fi

# One game run: NAME LANG FRESH(yes|no) QUIT_AFTER SHOTS... -- OPTIONS...; a shot is LABEL@SECONDS and
# lands as NAME-LABEL.png (or NAME.png for the label "-"); the label "timeline" takes a picture every
# 3 s from SECONDS on, and the stages of the round are then picked from them (below).
run() {
    local name=$1 lang=$2 fresh=$3 quit=$4
    shift 4
    local dir="$out/$lang" data shots=() timeline=no
    data=$(mktemp -d)
    # A data directory that has played before goes straight to the menu; a fresh one shows the start screen.
    [[ $fresh == no ]] && echo '{"FirstPlay": 1}' > "$data/prefs.json"
    while [[ $# -gt 0 && $1 != -- ]]; do
        local label=${1%@*} at=${1#*@} file
        if [[ $label == timeline ]]; then
            timeline=yes
            mkdir -p "$dir/timeline"
            for ((t = at; t < quit; t += 3)); do
                shots+=(--screenshot "$dir/timeline/$name-$(printf %03d "$t").png" --at "$t")
            done
        else
            if [[ $label == - ]]; then file="$dir/$name.png"; else file="$dir/$name-$label.png"; fi
            shots+=(--screenshot "$file" --at "$at")
        fi
        shift
    done
    [[ $# -gt 0 ]] && shift
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --data-dir "$data" --seed "$seed" --language "$lang" \
        "$@" "${shots[@]}" --quit-after "$quit" > "$dir/logs/$name.txt" 2>&1 || echo "$lang/$name: the run failed, see $dir/logs/$name.txt" >&2
    cp "$data/tumblers.log" "$dir/logs/$name.log" 2>/dev/null || true
    rm -rf "$data"
    [[ $timeline == yes ]] && pick "$dir" "$name"
    return 0
}

# Picks the stages of an autoplayed round from its timeline by the moments its log names: the level's
# scene baked (its rules window comes up), the dropout show opening, the level finished (a won last round
# shows the champion in the seconds before) and the autoplay's session line (the result screens lie
# between). Copies them to NAME-STAGE.png.
pick() {
    local dir=$1 name=$2
    awk -v dir="$dir" -v name="$name" '
        function secs(stamp) { split(substr(stamp, 12, 12), p, ":"); return p[1] * 3600 + p[2] * 60 + p[3] }
        /Screenshot saved to .*\/timeline\// { n++; at[n] = secs($1); file[n] = $NF }
        /Analytics: level_start/ && !started { started = secs($1) }
        /Navigation mesh of/ && !baked { baked = secs($1) }
        /The dropout show opens/ && !dropout { dropout = secs($1) }
        /Analytics: level_finish/ && !finished { finished = secs($1) }
        /Autoplay session 1:/ && !ended { ended = secs($1) }
        function first_after(t,   i) { for (i = 1; i <= n; i++) if (at[i] >= t) return i; return 0 }
        function last_before(t,   i) { for (i = n; i >= 1; i--) if (at[i] < t) return i; return 0 }
        function put(stage, i) { if (i) print file[i], dir "/" name "-" stage ".png" }
        END {
            if (!baked) { print name ": the level never loaded" > "/dev/stderr"; exit }
            over = dropout ? dropout : finished ? finished - 12 : at[n]
            if (name == "series") put("roulette", first_after(started + 3))
            put("rules", first_after(baked + 2))
            put("start", first_after(baked + 12))
            put("mid", first_after((baked + over) / 2))
            put("end", last_before(over))
            if (dropout) { put("dropout", first_after(dropout + 3)); put("dropout-late", first_after(dropout + 8)) }
            else if (finished) put("finish", last_before(finished - 2))
            if (name == "series") put("after", first_after(over + 14))
            else if (finished) put("result", first_after(finished + 2))
            if (ended && name != "series") put("result-late", last_before(ended))
        }' "$dir/logs/$name.log" | while read -r from to; do cp "$from" "$to"; done
}

# Waits until fewer than $jobs runs are going.
throttle() {
    while [[ $(jobs -rp | wc -l) -ge $jobs ]]; do
        wait -n || true
    done
}

for lang in "${languages[@]}"; do
    mkdir -p "$out/$lang/logs"
    # The longest runs first, so the short ones fill in around them.
    # A series session played by the autoplay: its roulette, the first round, the dropout show after it
    # and the next round's roulette; the moments are read off a seeded run and may drift on a slow machine.
    throttle; run series "$lang" no 300 timeline@12 -- --autoplay --sessions 1 &
    # Each kind of level as a solo round from the map: the rules window, the first seconds of play, the
    # middle and the end with its result.
    for level in race:3 crown:10 football:20 hexagon:80 party:90; do
        kind=${level%:*} id=${level#*:}
        throttle
        run "level-$kind" "$lang" no 240 timeline@12 -- --autoplay --map "$id" --sessions 1 &
    done

    throttle; run start "$lang" yes 10 -@8 &
    throttle; run menu "$lang" no 12 -@10 &
    for window in Shop Skins BattlePass Settings; do
        throttle; run "window-$window" "$lang" no 13 -@11 -- --window "$window" &
    done
    for popup in quests vip vip-details prize; do
        throttle; run "popup-$popup" "$lang" no 13 -@11 -- --window "$popup" &
    done
    for screen in roulette map skin-purchase; do
        throttle; run "screen-$screen" "$lang" no 14 -@12 -- --screen "$screen" &
    done
    # The result windows play their summary back first; their buttons come up after it.
    for screen in result-win result-lose; do
        throttle; run "screen-$screen" "$lang" no 22 -@12 buttons@20 -- --screen "$screen" &
    done
    # The champion: the session-win screen (for two and a half seconds), then the result window it hands over to.
    throttle; run champion "$lang" no 24 -@8.5 result@22 -- --screen session-win &
done
wait
echo "Pictures in $out"
