#!/usr/bin/env bash
# Retakes the pictures in docs/screens by playing the scripts in tools/screenshots in the window,
# each on a data folder of its own, so the player's own save is never touched: in English into
# docs/screens, and again in German into docs/screens/de.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
command -v sqlite3 >/dev/null || { echo "screenshots: sqlite3 is needed to prepare the saves (apt-get install sqlite3)" >&2; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p docs/screens/de

# A data folder whose store holds the player record given as JSON, in the common tables' group.
seeded() {
    local dir="$work/$1"
    mkdir -p "$dir"
    sqlite3 "$dir/store.db" "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        INSERT OR REPLACE INTO kv VALUES ('PlayerData', '$2'), ('pseudo_user_group', '{"group":1}');"
    echo "$dir"
}

# level, gold, last collection (Unix seconds), highest mage and warrior reached, units ("pos:id" ...),
# then any further fields; the language is the run's.
record() {
    local units="" pair
    for pair in $6; do units+="${units:+,}{\"pos\":${pair%%:*},\"id\":${pair##*:}}"; done
    echo "{\"level\":$1,\"goldNum\":$2,\"lastLoginTime\":$3,\"CreateShooterTimes\":-1,\"CreateWarriorTimes\":-1,\"m_ChessPiecesIconID1\":$4,\"m_ChessPiecesIconID2\":$5,\"isSound\":true,\"isShake\":true,\"playerPosItems\":[$units]${7:+,$7},\"language\":\"$language\"}"
}

# Plays a script with its pictures going to the run's folder.
play() { # data folder, script, further options
    local dir=$1 script=$2
    shift 2
    sed "s#docs/screens/#$out/#" "tools/screenshots/$script" >"$work/$script"
    ./play --data-dir "$dir" --script "$work/$script" "$@"
}

for language in en-US de-DE; do
    if [ "$language" = en-US ]; then out=docs/screens locale=en_US.UTF-8; else out=docs/screens/de locale=de_DE.UTF-8; fi
    # A new player speaks the system's language.
    LC_ALL="" LC_MESSAGES="" LANGUAGE="" LANG=$locale play "$work/new-$language" first-level.txt
    # The times are taken as each run starts, so that what counts from them shows the same in each.
    play "$(seeded "boss-$language" "$(record 10 999 "$(date +%s)" 4 14 "3:14 2:11 13:4 12:2")")" boss.txt
    play "$(seeded "tools-$language" "$(record 4 0 "$(date +%s)" 3 12 "1:3 2:2 3:12 7:11" "\"freeWarriorAt\":$(($(date +%s) + 75)),\"showForecast\":true")")" tools.txt
    play "$(seeded "menus-$language" "$(record 3 999 "$(date +%s)" 4 13 "1:4 2:13")")" menus.txt
    play "$(seeded "offline-$language" "$(record 1 999 $(($(date +%s) - 3 * 3600)) 1 0 "1:1")")" offline.txt
    play "$(seeded "defeat-$language" "$(record 6 999 "$(date +%s)" 1 0 "1:1")")" defeat.txt
done
./play --data-dir "$work/demo" --scene TestAStar --frames 240 --screenshot docs/screens/pathfinding.png
echo "screenshots: docs/screens/*.png and docs/screens/de/*.png retaken"
