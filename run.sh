#!/usr/bin/env bash
# Builds the launcher and plays it against the sandbox. Arguments go to 'quillmere-sandbox play'; try --help.
set -euo pipefail
root=$(dirname "$0")
source "$root/scripts/common.sh"

require_dotnet
install_missing "${WINDOW_PACKAGES[@]}"

echo "Building..."
for project in src/Quillmere.Desktop sandbox/Quillmere.Sandbox; do
  log=$(dotnet build "$root/$project" --configuration Release --verbosity quiet 2>&1) || { echo "$log" >&2; exit 1; }
done
exec dotnet run --project "$root/sandbox/Quillmere.Sandbox" --configuration Release --no-build -- play "$@"
