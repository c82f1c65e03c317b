#!/usr/bin/env bash
# Saves pictures of the driving screen's guides: a station approach, a stop inside the zone, an
# overshoot and a level crossing with its barriers down, the level-end results, the cross-promotion
# page, the settings screen and the simulated ads (banner, interstitial, rewarded video, offer wall), at 1280 x 720 (and at 800 x 480 where the game offers --window-size). Usage: tools/screenshots.sh [OUTDIR] (default: screenshots/)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-screenshots}"
mkdir -p "$out"
dotnet build src/Stopline.Desktop -v q -nologo >/dev/null
exe=src/Stopline.Desktop/bin/Debug/net10.0/Stopline.Desktop
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# Full throttle from the moment the objective is answered: the train runs through the first station.
cat > "$work/through.txt" <<'SCRIPT'
0.5 key Enter
0.8 throttle 1
SCRIPT

# Full throttle, then a crawl from just short of the first station: the stop guide reads STOP while
# the last car has come inside the zone and the train still rolls.
cat > "$work/crawl.txt" <<'SCRIPT'
0.5 key Enter
0.8 throttle 1
19.3 throttle 0.1
SCRIPT

# From the cab at full throttle: the train meets the first crossing of level 3 with its barriers down.
cat > "$work/cab.txt" <<'SCRIPT'
0.5 key Enter
0.8 throttle 1
1.1 key C
SCRIPT

sizes=("1280x720")
if "$exe" --help 2>/dev/null | grep -q -- '--window-size'; then sizes+=("800x480"); fi

shot() { # name size seconds args...
  local name="$1" size="$2" at="$3"; shift 3
  local data="$work/data-$name-$size"
  local extra=()
  [ "$size" != "1280x720" ] && extra=(--window-size "$size")
  xvfb-run -a -s "-screen 0 1280x720x24" "$exe" --fixed-dt 0.0166667 --data-dir "$data" --scene GamePlay --set tutorial=int:1 --set Help=int:1 \
    "${extra[@]}" --screenshot "$out/$name-$size.png" --at "$at" --seconds "$(awk -v t="$at" 'BEGIN { print t + 0.2 }')" "$@" >"$work/$name-$size.log" 2>&1 \
    || { echo "failed: $name $size"; tail -5 "$work/$name-$size.log"; return 1; }
  echo "$out/$name-$size.png"
}

for size in "${sizes[@]}"; do
  shot approach "$size" 17.5 --autopilot --set Level=int:1
  shot stop-inside "$size" 30.6 --script "$work/crawl.txt" --set Level=int:1
  shot boarding "$size" 21 --autopilot --set Level=int:1
  shot overshoot "$size" 21.7 --script "$work/through.txt" --set Level=int:1
  shot crossing "$size" 7.2 --script "$work/cab.txt" --set Level=int:3 --set SelectedCArs=int:0
done

# The three trains in the coin garage: the tram, then one and two presses of ">".
printf '1.0 press NextButton\n' > "$work/next1.txt"
printf '1.0 press NextButton\n1.8 press NextButton\n' > "$work/next2.txt"
for size in "${sizes[@]}"; do
  shot garage-tram "$size" 2.6 --scene "CarChooseScene 1"
  shot garage-commuter "$size" 2.6 --scene "CarChooseScene 1" --script "$work/next1.txt"
  shot garage-express "$size" 2.6 --scene "CarChooseScene 1" --script "$work/next2.txt"
done

# The level-end results of each outcome, straight from the level-end scene with a run's stored figures
# (the rate-us prompt is skipped: its cycle is set past the prompt).
endshot() { # name size sets...
  local name="$1" size="$2"; shift 2
  local args=()
  for s in "$@"; do args+=(--set "$s"); done
  local extra=()
  [ "$size" != "1280x720" ] && extra=(--window-size "$size")
  xvfb-run -a -s "-screen 0 1280x720x24" "$exe" --fixed-dt 0.0166667 --data-dir "$work/data-$name-$size" --scene LevelEnd \
    --set Rate_us_bool_manager=int:1 --set Level=int:3 --set unlocking_no_pref=int:3 --set TotalCoins=float:800 \
    --set RunStationsTotal=int:3 --set BestTimeLeft_3=float:71 "${args[@]}" "${extra[@]}" \
    --screenshot "$out/$name-$size.png" --at 1.6 --seconds 1.8 >"$work/$name-$size.log" 2>&1 \
    || { echo "failed: $name $size"; tail -5 "$work/$name-$size.log"; return 1; }
  echo "$out/$name-$size.png"
}

for size in "${sizes[@]}"; do
  endshot level-end-complete "$size" RunTimeLeft=float:94.5 RunStationsServed=int:3
  endshot level-end-station "$size" LevelEnd=text:GameOver "FailCause=text:station:Elm Street" RunTimeLeft=float:150 RunStationsServed=int:0
  endshot level-end-traffic "$size" LevelEnd=text:GameOver FailCause=text:traffic RunTimeLeft=float:118 RunStationsServed=int:1
  endshot level-end-water "$size" LevelEnd=text:GameOver FailCause=text:water RunTimeLeft=float:63 RunStationsServed=int:2
  endshot level-end-time-up "$size" LevelEnd=text:GameOver FailCause=text:time timeUp=int:1 RunTimeLeft=float:0 RunStationsServed=int:2
done

# The settings screen, from the main menu and over the pause dialog.
cat > "$work/menu-settings.txt" <<'SCRIPT'
0.5 press SettingsButton
SCRIPT
cat > "$work/pause-settings.txt" <<'SCRIPT'
0.5 key Enter
1.0 key P
1.5 press Settings
SCRIPT
settingsshot() { # name size script scene seconds
  local name="$1" size="$2" script="$3" scene="$4" at="$5"
  local extra=()
  [ "$size" != "1280x720" ] && extra=(--window-size "$size")
  xvfb-run -a -s "-screen 0 1280x720x24" "$exe" --fixed-dt 0.0166667 --data-dir "$work/data-$name-$size" --scene "$scene" \
    --set tutorial=int:1 --set Help=int:1 --set Level=int:1 --script "$script" "${extra[@]}" \
    --screenshot "$out/$name-$size.png" --at "$at" --seconds "$(awk -v t="$at" 'BEGIN { print t + 0.2 }')" >"$work/$name-$size.log" 2>&1 \
    || { echo "failed: $name $size"; tail -5 "$work/$name-$size.log"; return 1; }
  echo "$out/$name-$size.png"
}

for size in "${sizes[@]}"; do
  settingsshot settings-menu "$size" "$work/menu-settings.txt" Home 1.2
  settingsshot settings-pause "$size" "$work/pause-settings.txt" GamePlay 2.2
done

# The cross-promotion page over the garage: a small descriptor of three apps and their icons (drawn by
# tools/promo_fixture.py) served on 127.0.0.1; ads always fill, so the mediation network reports a
# rewarded video and the page may show its first app when the garage opens.
port="$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')"
python3 tools/promo_fixture.py "$work/promo" "http://127.0.0.1:$port"
python3 -m http.server "$port" --bind 127.0.0.1 --directory "$work/promo" >"$work/promo-server.log" 2>&1 &
server=$!
trap 'kill "$server" 2>/dev/null; rm -rf "$work"' EXIT
printf '6 press PlayButton\n' > "$work/garage.txt"
for size in "${sizes[@]}"; do
  extra=()
  [ "$size" != "1280x720" ] && extra=(--window-size "$size")
  xvfb-run -a -s "-screen 0 1280x720x24" "$exe" --data-dir "$work/data-promo-$size" --ads-fill always \
    --promo-url "http://127.0.0.1:$port/more_apps.json" --script "$work/garage.txt" "${extra[@]}" \
    --screenshot "$out/cross-promo-$size.png" --at 8 --seconds 8.3 >"$work/cross-promo-$size.log" 2>&1 \
    || { echo "failed: cross-promo $size"; tail -5 "$work/cross-promo-$size.log"; exit 1; }
  echo "$out/cross-promo-$size.png"
done


# The simulated ads as a player meets them, from the loading scene with every network filling: the
# banner on the main menu, the interstitial before the level selection (its close button still
# counting down), the rewarded video of the garage's free-coins offer, and the offer wall of the ad
# test panel.
printf '4 press PlayButton\n6 press PlayButton\n' > "$work/to-levels.txt"
printf '4 press PlayButton\n5.5 press FreeCoinsButton\n' > "$work/free-coins.txt"
printf '2 press firewalll\n' > "$work/offer-wall.txt"
adshot() { # name size seconds args...
  local name="$1" size="$2" at="$3"; shift 3
  local extra=()
  [ "$size" != "1280x720" ] && extra=(--window-size "$size")
  xvfb-run -a -s "-screen 0 1280x720x24" "$exe" --fixed-dt 0.0166667 --data-dir "$work/data-$name-$size" --ads-fill always \
    "${extra[@]}" --screenshot "$out/$name-$size.png" --at "$at" --seconds "$(echo "$at + 0.2" | bc)" "$@" >"$work/$name-$size.log" 2>&1 \
    || { echo "failed: $name $size"; tail -5 "$work/$name-$size.log"; return 1; }
  echo "$out/$name-$size.png"
}

for size in "${sizes[@]}"; do
  adshot ad-banner "$size" 5
  adshot ad-interstitial "$size" 7.5 --script "$work/to-levels.txt"
  adshot ad-rewarded-video "$size" 10 --script "$work/free-coins.txt"
  adshot ad-offer-wall "$size" 3 --scene AdTest --script "$work/offer-wall.txt"
done
