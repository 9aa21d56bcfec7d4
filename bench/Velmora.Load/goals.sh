#!/usr/bin/env bash
# Measures the backend's goals on this machine: SQLite always, PostgreSQL when VELMORA_TEST_PG holds a
# connection string (source .ci/postgres.sh). Each run starts a fresh server on an empty database.
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build -c Release src/Velmora.Server -v q -nologo >/dev/null
dotnet build -c Release bench/Velmora.Load -v q -nologo >/dev/null
server=src/Velmora.Server/bin/Release/net10.0/Velmora.Server.dll
load() { dotnet bench/Velmora.Load/bin/Release/net10.0/Velmora.Load.dll "$@" --server "$server" --database "$db" | grep -v '^server ready'; }

sqlite="$(mktemp -u /tmp/velmora-goals-XXXXXX).db"
databases=("$sqlite")
[ -n "${VELMORA_TEST_PG:-}" ] && databases+=("$VELMORA_TEST_PG")
for db in "${databases[@]}"; do
    case "$db" in *Host=*) echo "== PostgreSQL" ;; *) echo "== SQLite" ;; esac
    load fuzz --count 10000
    load upload --rate 1000 --seconds 30 --warmup 10
    load signin --rate 5000 --upload-rate 1000 --seconds 20
    load burst --connections 2000
    echo "first 10 s after a restart:"
    load upload --rate 1000 --seconds 10 --warmup 10 --restart yes
    load capacity --clients 16 --seconds 15
    load capacity --clients 256 --seconds 15
done
dotnet bench/Velmora.Load/bin/Release/net10.0/Velmora.Load.dll disk --path "$sqlite" --seconds 15
