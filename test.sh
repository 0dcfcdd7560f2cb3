#!/usr/bin/env bash
# Restores, builds and runs every test of the solution; ends with the test runner's summary.
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v dotnet >/dev/null; then
  echo "The .NET 10 SDK is needed (dotnet was not found on PATH)."
  exit 1
fi

dotnet restore Tenvo.FurnitureEditor.slnx --nologo -v quiet
dotnet build Tenvo.FurnitureEditor.slnx -c Release --no-restore --nologo -v quiet
dotnet test Tenvo.FurnitureEditor.slnx -c Release --no-build --nologo
