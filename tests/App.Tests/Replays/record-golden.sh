#!/usr/bin/env bash
# Records the golden replays again, from the built-in player on the current rules: run it after a change to
# the game's rules (the golden replay test then fails, saying the replays were recorded by other rules or end
# otherwise), look at the new result lines in the diff, and commit them.
#   bash tests/App.Tests/Replays/record-golden.sh
set -euo pipefail
cd "$(dirname "$0")/../../.."
golden=tests/App.Tests/Replays/golden
dotnet build src/app -c Release -v quiet -nologo >/dev/null
app=src/app/bin/Release/net10.0/peeprush.dll

# name, then the run: short runs of the real levels, from the boot scenes and from the game scene
record() {
  local name=$1; shift
  dotnet "$app" --headless --autoplay "$@" --record "$golden/$name.jsonl" | grep '^level result=' | sed "s/^/$name: /"
}
record boot-seed1 --seed 1 --frames 1500
record game-seed3 --scene Game --seed 3 --frames 3000
record game-seed16 --scene Game --seed 16 --frames 2600
