#!/usr/bin/env bash
# Release build, compiled ahead of time for this machine: artifacts/app/quillmere and artifacts/sandbox/quillmere-sandbox.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/packages.sh

require_dotnet

publish() {
  dotnet publish "$1" --output "$2" --use-current-runtime --no-self-contained -p:PublishReadyToRun=true --verbosity quiet
}

publish src/Quillmere.Desktop artifacts/app
publish sandbox/Quillmere.Sandbox artifacts/sandbox
echo "Built artifacts/app/quillmere and artifacts/sandbox/quillmere-sandbox."
