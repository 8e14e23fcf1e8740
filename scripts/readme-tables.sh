#!/usr/bin/env bash
# Writes the README's generated tables (screens, server events) again from the code.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build tests/Pelmora.Client.Tests -v quiet -clp:ErrorsOnly
PELMORA_WRITE_README=1 dotnet test tests/Pelmora.Client.Tests --no-build --filter "FullyQualifiedName~ReadmeTablesTests.The_readme_tables"
