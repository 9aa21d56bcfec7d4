# Source this file (`source .ci/postgres.sh`): it makes a local PostgreSQL available for the
# backend tests and exports VELMORA_TEST_PG (an Npgsql connection string). It never fails the
# caller: when PostgreSQL cannot be had, VELMORA_TEST_PG stays unset and those tests skip.
# Safe to source again: an existing cluster, role and database are reused.
#
# Settings: VELMORA_TEST_PG_PASSWORD (password of the test role; a random one is made when unset),
#           VELMORA_TEST_PG_DB / VELMORA_TEST_PG_USER (default velmora_test).

_velmora_pg() {
    local db="${VELMORA_TEST_PG_DB:-velmora_test}" user="${VELMORA_TEST_PG_USER:-velmora_test}"
    local pw="${VELMORA_TEST_PG_PASSWORD:-}"
    local say="postgres.sh:"

    case "$db$user" in *[!a-z0-9_]*) echo "$say database and user names must be [a-z0-9_]" >&2; return 1 ;; esac

    if ! ls /usr/lib/postgresql/*/bin/pg_ctl >/dev/null 2>&1; then
        if [ "$(id -u)" != 0 ] || ! command -v apt-get >/dev/null; then
            echo "$say PostgreSQL is not installed and cannot be installed here" >&2; return 1
        fi
        echo "$say installing PostgreSQL" >&2
        export DEBIAN_FRONTEND=noninteractive
        if ! timeout 900 apt-get install -y -q postgresql >/tmp/velmora-pg-install.log 2>&1; then
            timeout 300 apt-get update -q >>/tmp/velmora-pg-install.log 2>&1
            timeout 900 apt-get install -y -q postgresql >>/tmp/velmora-pg-install.log 2>&1 ||
                { echo "$say apt-get install postgresql failed (see /tmp/velmora-pg-install.log)" >&2; return 1; }
        fi
    fi

    local version
    version="$(ls /usr/lib/postgresql | sort -V | tail -n 1)"
    [ -n "$version" ] || { echo "$say no PostgreSQL version found" >&2; return 1; }

    local as_pg
    if [ "$(id -u)" = 0 ]; then as_pg="runuser -u postgres --"; else as_pg=""; fi

    if command -v pg_lsclusters >/dev/null; then
        if ! pg_lsclusters -h 2>/dev/null | awk -v v="$version" '$1==v && $2=="main"' | grep -q .; then
            pg_createcluster "$version" main >/dev/null 2>&1 ||
                { echo "$say could not create a cluster" >&2; return 1; }
        fi
        if ! pg_lsclusters -h | awk -v v="$version" '$1==v && $2=="main" {print $4}' | grep -q online; then
            timeout 60 pg_ctlcluster "$version" main start >/dev/null 2>&1 ||
                { echo "$say could not start the cluster (pg_ctlcluster $version main start)" >&2; return 1; }
        fi
    else
        echo "$say pg_lsclusters missing (postgresql-common not installed)" >&2; return 1
    fi

    local port
    port="$(pg_lsclusters -h | awk -v v="$version" '$1==v && $2=="main" {print $3}')"
    port="${port:-5432}"

    if [ -z "$pw" ]; then
        pw="$(head -c 18 /dev/urandom | base64 | tr -dc 'A-Za-z0-9' | head -c 24)"
    fi

    local psql="$as_pg psql -X -q -v ON_ERROR_STOP=1 -p $port"
    # Values go in as psql variables (:'pw' quotes them), never pasted into SQL text.
    if ! printf '%s\n' \
        "SELECT format('CREATE ROLE %I LOGIN', :'user') WHERE NOT EXISTS (SELECT 1 FROM pg_roles WHERE rolname = :'user') \\gexec" \
        "SELECT format('ALTER ROLE %I WITH LOGIN PASSWORD %L', :'user', :'pw') \\gexec" \
        "SELECT format('CREATE DATABASE %I OWNER %I', :'db', :'user') WHERE NOT EXISTS (SELECT 1 FROM pg_database WHERE datname = :'db') \\gexec" \
        | (cd / && timeout 60 $psql -d postgres -v user="$user" -v pw="$pw" -v db="$db") >/dev/null 2>/tmp/velmora-pg-setup.log; then
        echo "$say could not create the test role and database (see /tmp/velmora-pg-setup.log)" >&2; return 1
    fi

    if ! PGPASSWORD="$pw" timeout 20 psql -X -q -h 127.0.0.1 -p "$port" -U "$user" -d "$db" -c "SELECT 1" >/dev/null 2>&1; then
        echo "$say cannot connect as $user on 127.0.0.1:$port" >&2; return 1
    fi

    export VELMORA_TEST_PG="Host=127.0.0.1;Port=$port;Database=$db;Username=$user;Password=$pw"
    echo "$say PostgreSQL $version on 127.0.0.1:$port, database $db (VELMORA_TEST_PG exported)" >&2
    return 0
}

if ! _velmora_pg; then
    unset VELMORA_TEST_PG
    echo "postgres.sh: PostgreSQL unavailable; the PostgreSQL backend tests will be skipped" >&2
fi
unset -f _velmora_pg
true
