#!/usr/bin/env bash
# Two game installs (separate data folders, each its own headless game process) sharing one game service:
# a save follows its player, both players are on one leaderboard, gold credited by the administrator reaches
# the running second install exactly once, and the first cannot read or change the second's documents.
# usage: bench/cloud-two-installs.sh [--db "POSTGRESQL CONNECTION STRING"]
set -euo pipefail
cd "$(dirname "$0")/.."
db_args=()
[ "${1:-}" = "--db" ] && db_args=(--db "$2")

dotnet build -c Release -v q bench/Bantaro.Bench >/dev/null
services=src/Bantaro.Services/bin/Release/net10.0/Bantaro.Services.dll
bench=bench/Bantaro.Bench/bin/Release/net10.0/Bantaro.Bench.dll
work=$(mktemp -d /tmp/bantaro-two-installs-XXXXXX)
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
url="http://127.0.0.1:$port"

dotnet "$services" --urls "$url" --data-dir "$work/service" "${db_args[@]}" >"$work/service.log" 2>&1 &
service_pid=$!
trap 'kill "$service_pid" 2>/dev/null || true; wait "$service_pid" 2>/dev/null || true' EXIT
for _ in $(seq 1 100); do curl -sf "$url/api/cloud/status" >/dev/null && break; sleep 0.2; done
echo "== service on $url ($(curl -s "$url/api/cloud/status"))"

install() { local dir=$1; shift; dotnet "$bench" install --data-dir "$work/$dir" --service "$url" --outbox "$work/service/outbox" "$@"; }
admin() { dotnet "$services" admin --data-dir "$work/service" "${db_args[@]}" "$@"; }

echo "== first install: Ana signs up, plays and saves"
install first signup ana@school.example Ana secret1 verify login Ana secret1 save 500 120 leaderboard
echo "== second install: Ana signs in there and gets her save"
install second login Ana secret1 show
echo "== second install: Bo signs up and plays; the administrator credits him 250 gold while it runs"
( sleep 25; echo "== admin: $(admin credit-gold bo@school.example 250 | head -1)" ) &
install second signup bo@school.example Bo secret1 verify login Bo secret1 save 300 50 leaderboard wait-gold 40 | tee "$work/bo.txt"
bo_uid=$(grep -o 'login Bo: uid [A-Za-z0-9]*' "$work/bo.txt" | awk '{print $4}')
echo "== first install: Ana, signed in, goes at Bo's document through the API"
install first login Ana secret1 attack "$bo_uid"
echo "== second install: Bo's record after all that (gold must be 300: 50 + the 250 credited once)"
install second login Bo secret1 show leaderboard
rm -rf "$work"
