#!/usr/bin/env bash
# Rewrites the reference pictures of the end-to-end runs
# (tests/Tenvo.FurnitureEditor.Tests/EndToEnd/References/*.png) from the runs on this machine: for a
# change to what the editor draws that is meant. A run whose result checks fail rewrites nothing.
# Look at every rewritten picture before committing it.
set -euo pipefail
cd "$(dirname "$0")/.."

dotnet build Tenvo.FurnitureEditor.slnx -c Release --nologo -v quiet
UPDATE_REFERENCE_PICTURES=1 dotnet test tests/Tenvo.FurnitureEditor.Tests -c Release --no-build --nologo \
  --filter "Category=ReferencePictures"
echo "Reference pictures rewritten in tests/Tenvo.FurnitureEditor.Tests/EndToEnd/References."
