#!/usr/bin/env bash
# Starts the client in a desktop window. Extra arguments go to the client.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
exec dotnet run --project src/Pelmora.App -c Release -- "$@"
