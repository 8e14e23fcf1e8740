#!/usr/bin/env bash
# Starts the client in a desktop window against the local platform (the stand-in of the platform's
# servers), which it starts first and stops when the client exits. Extra arguments go to the client.
#   --services configured   use the service addresses of the settings instead (no stand-in)
#   --state FILE            keep the stand-in's state in FILE (default: .data/local-platform.json)
#   --second-player         also start a second client, signed in as the second demo player (private rooms)
#   --real-money GAMEID     open the real-money start for that game id (4 Rummy, 6 Quiz) with a freshly minted
#                           token of the demo player (the stand-in only)
#   --lobby GAMEID          open the contest listing of that game id (1 Ludo, 2 Fruit Slice, 3 Knife Hit, 5 Snake and
#                           Ladder) as the first scene, with a freshly minted token of the demo player (the stand-in only)
set -euo pipefail
cd "$(dirname "$0")/.."

services=local
state=.data/local-platform.json
client_args=()
second_player=""
real_money=""
lobby=""
while [ $# -gt 0 ]; do
  case "$1" in
    --services) services="${2:?--services needs local or configured}"; shift 2 ;;
    --state) state="${2:?--state needs a file}"; shift 2 ;;
    --second-player) second_player=1; shift ;;
    --real-money) real_money="${2:?--real-money needs a game id}"; shift 2 ;;
    --lobby) lobby="${2:?--lobby needs a game id}"; shift 2 ;;
    *) client_args+=("$1"); shift ;;
  esac
done
case "$services" in local|configured) ;; *) echo "--services takes local or configured" >&2; exit 2 ;; esac

bash scripts/setup.sh

if [ "$services" = local ]; then
  mkdir -p "$(dirname "$state")"
  ready_file=$(mktemp)
  node local-platform --state "$state" >"$ready_file" &
  platform_pid=$!
  trap 'kill "$platform_pid" 2>/dev/null || true; wait "$platform_pid" 2>/dev/null || true; rm -f "$ready_file"' EXIT
  for _ in $(seq 1 100); do
    [ -s "$ready_file" ] && break
    kill -0 "$platform_pid" 2>/dev/null || { echo "the local platform did not start" >&2; exit 1; }
    sleep 0.1
  done
  [ -s "$ready_file" ] || { echo "the local platform did not get ready" >&2; exit 1; }
  # Every service address of the client points at the stand-in, through the settings' environment variables.
  while IFS='=' read -r key value; do
    export "PELMORA__${key//:/__}=$value"
  done < <(node -e 'const r = JSON.parse(require("fs").readFileSync(process.argv[1], "utf8"));
    for (const [k, v] of Object.entries(r.settings)) console.log(k + "=" + v);' "$ready_file")
  # The host's second token, which the host activity hands out as "getXToken": the stand-in takes any, so a
  # default run can upload an offline room's log and declare its result. One set outside wins.
  export PELMORA__Host__XToken="${PELMORA__Host__XToken:-local-platform-host}"
  # The control API (tokens for --extra token=…, the one-time codes issued) for the person at the console. It
  # takes the run's control token, which stays in the ready file (readable by this user only) and is never printed.
  control=$(node -e 'console.log(JSON.parse(require("fs").readFileSync(process.argv[1], "utf8")).control)' "$ready_file")
  echo "local platform control API: $control (its token: \"controlToken\" in $ready_file while this runs)" >&2
  if [ -n "$real_money" ] || [ -n "$lobby" ]; then
    # The session token goes to the client as the host's launch extra, never to the console.
    token=$(node -e 'const r = JSON.parse(require("fs").readFileSync(process.argv[1], "utf8"));
      fetch(r.control + "/auth/tokens", {method: "POST", headers: {"Content-Type": "application/json", Authorization: "Bearer " + r.controlToken}, body: "{}"})
      .then((x) => (x.ok ? x.json() : Promise.reject(new Error(String(x.status))))).then((b) => console.log(b.token)).catch(() => process.exit(1))' "$ready_file") \
      || { echo "no demo token from the local platform" >&2; exit 1; }
    if [ -n "$real_money" ]; then
      client_args=(--scene RealMoneyStart --extra "token=$token" --extra "gameId=$real_money" ${client_args[@]+"${client_args[@]}"})
    else
      client_args=(--scene ContestListing --extra "token=$token" --extra "gameId=$lobby" ${client_args[@]+"${client_args[@]}"})
    fi
  fi
elif [ -n "$real_money" ] || [ -n "$lobby" ]; then
  echo "--real-money and --lobby need the local platform (they mint the demo token)" >&2; exit 2
fi

if [ -n "$second_player" ]; then
  # Its own data folder and device id: the client signs in with the id kept in the folder's "device-id"
  # file, and the stand-in signs this one in as u1002.
  dotnet build src/Pelmora.App -c Release -v quiet -clp:ErrorsOnly
  mkdir -p .data/second-player
  printf '%s' 00000000000000000000000000000002 > .data/second-player/device-id
  dotnet run --no-build --project src/Pelmora.App -c Release -- --data-dir .data/second-player \
    ${client_args[@]+"${client_args[@]}"} &
  dotnet run --no-build --project src/Pelmora.App -c Release -- ${client_args[@]+"${client_args[@]}"}
  wait
else
  dotnet run --project src/Pelmora.App -c Release -- ${client_args[@]+"${client_args[@]}"}
fi
