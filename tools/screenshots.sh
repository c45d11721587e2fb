#!/usr/bin/env bash
# Retakes the pictures in docs/screens by playing the scripts in tools/screenshots in the window,
# each on a data folder of its own, so the player's own save is never touched.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
command -v sqlite3 >/dev/null || { echo "screenshots: sqlite3 is needed to prepare the saves (apt-get install sqlite3)" >&2; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p docs/screens

# A data folder whose store holds the player record given as JSON.
seeded() {
    local dir="$work/$1"
    mkdir -p "$dir"
    sqlite3 "$dir/store.db" "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        INSERT OR REPLACE INTO kv VALUES ('PlayerData', '$2');"
    echo "$dir"
}

record() { # level, last collection (Unix seconds)
    echo "{\"level\":$1,\"goldNum\":999,\"lastLoginTime\":$2,\"CreateShooterTimes\":-1,\"CreateWarriorTimes\":-1,\"m_ChessPiecesIconID1\":1,\"m_ChessPiecesIconID2\":0,\"isSound\":true,\"isShake\":true,\"playerPosItems\":[{\"pos\":1,\"id\":1}]}"
}

now=$(date +%s)
./play --data-dir "$work/new" --script tools/screenshots/first-level.txt
./play --data-dir "$work/menus" --script tools/screenshots/menus.txt
./play --data-dir "$(seeded offline "$(record 1 $((now - 3 * 3600)))")" --script tools/screenshots/offline.txt
./play --data-dir "$(seeded defeat "$(record 6 "$now")")" --script tools/screenshots/defeat.txt
./play --data-dir "$work/demo" --scene TestAStar --frames 240 --screenshot docs/screens/pathfinding.png
echo "screenshots: docs/screens/*.png retaken"
