#!/usr/bin/env bash
# record-goldens.sh — records the golden replays again, after a change that is meant to change how
# rounds play: the bot's round and the reckless round with a lost fight (headless, through the
# tests marked [RerecordFact]), and the keyboard round in a real window (record-keyboard-round.sh,
# needs xvfb-run and xdotool). Commit the new files with a message saying why play changed.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../../.." && pwd)
dotnet build -v q -nologo "$root/tests/CityGiants.Desktop.Tests" >/dev/null
CITYGIANTS_RERECORD_GOLDENS=1 dotnet test --no-build "$root/tests/CityGiants.Desktop.Tests" \
  --filter "FullyQualifiedName~GoldenReplayTests&FullyQualifiedName~is_recorded_again"
"$here/record-keyboard-round.sh" "$here/Goldens/keyboard.cgreplay"
dotnet build -v q -nologo "$root/tests/CityGiants.Desktop.Tests" >/dev/null
dotnet test --no-build "$root/tests/CityGiants.Desktop.Tests" --filter "FullyQualifiedName~GoldenReplayTests"
echo "golden replays recorded again in $here/Goldens; commit them and say in the message why play changed"
