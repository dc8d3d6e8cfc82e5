#!/usr/bin/env bash
# Release build, compiled ahead of time for this machine: artifacts/app/quillmere and artifacts/sandbox/quillmere-sandbox.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/common.sh

require_dotnet

publish src/Quillmere.Desktop artifacts/app
publish sandbox/Quillmere.Sandbox artifacts/sandbox
echo "Built artifacts/app/quillmere and artifacts/sandbox/quillmere-sandbox."
