#!/usr/bin/env bash
# Launch benchmark: builds the game and a hello-world console program in Release (the game's Release build is
# precompiled for this machine, see src/Desktop/Desktop.csproj), then times each built executable from process start
# to its first line (the game's: the bundle's first line, printed as its script starts) with BenchmarkDotNet. The Ratio
# column is the game's launch against the hello world's.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
dotnet build src/Desktop/Desktop.csproj -c Release -v quiet -nologo >/dev/null
dotnet build bench/HelloWorld/HelloWorld.csproj -c Release -v quiet -nologo >/dev/null
dotnet run -c Release --project bench/Benchmarks -- --filter '*LaunchBenchmarks*' "$@"
