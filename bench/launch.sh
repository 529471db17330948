#!/usr/bin/env bash
# Launch benchmark: publishes the game and a hello-world console program the same way (ready-to-run, framework
# dependent, for this machine), then times each from process start to its first line (the game's: the bundle's
# first script tick) with BenchmarkDotNet. The Ratio column is the game's launch against the hello world's.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
rid="$(dotnet --info | awk '/RID:/ {print $2; exit}')"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
publish() { dotnet publish "$1" -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$2" -v quiet -nologo >/dev/null; }
publish src/Desktop/Desktop.csproj "$out/game"
publish bench/HelloWorld/HelloWorld.csproj "$out/hello"
# The game reads its packed content beside the executable.
mkdir -p "$out/game/content"
cp -r "src/Desktop/bin/Release/net10.0/$rid/content/." "$out/game/content/"
HG_LAUNCH_GAME="$out/game/HuntingGrounds" HG_LAUNCH_HELLO="$out/hello/HelloWorld" \
    dotnet run -c Release --project bench/Benchmarks -- --filter '*LaunchBenchmarks*' "$@"
