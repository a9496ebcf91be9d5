#!/usr/bin/env bash
# The part of menus.sh that runs on the virtual display (see there).
set -euo pipefail
dll="$1"; out="$2"; work="$3"
prefs="$XDG_DATA_HOME/aula-arcade/preferences.json"

fail() { echo "e2e menus: $*" >&2; tail -n 30 "$out/program.log" >&2 || true; exit 1; }

# Reads one stored value ("" when absent). Large texts (the courses, the module) are files of their own in
# preferences.large/, named by the key's UTF-8 bytes in hexadecimal.
read_pref_py='
import json, os
def read_pref(path, key):
    try: value = json.load(open(path)).get(key)
    except Exception: value = None
    if value is not None: return value
    large = os.path.join(os.path.dirname(path), "preferences.large", key.encode().hex() + ".txt")
    try: return open(large, encoding="utf-8").read()
    except Exception: return ""
'
pref() { python3 -c "$read_pref_py"'
import sys
print(read_pref(sys.argv[1], sys.argv[2]))' "$prefs" "$1"; }

# Waits until a command succeeds (up to $2 seconds).
wait_for() { local i; for ((i = 0; i < $2 * 10; i++)); do eval "$1" && return 0; sleep 0.1; done; return 1; }

dotnet "$dll" --demo >"$out/program.log" 2>&1 &
app=$!
cleanup() { kill "$app" 2>/dev/null || true; wait "$app" 2>/dev/null || true; }
trap cleanup EXIT

window=""
wait_for 'window=$(xdotool search --name "^Aula Arcade$" 2>/dev/null | head -n 1); [ -n "$window" ]' 60 || fail "no window"
shot() { sleep "${2:-1.5}"; import -window root "$out/$1.png"; echo "screen: $1"; }

# The interface is laid out on a 1920x1080 canvas, shown at 1280x720: a point (x right, y up from the centre)
# is at 640 + x*2/3, 360 - y*2/3 of the window.
click() {
  local px py
  px=$(python3 -c "print(round(640 + $1 * 2 / 3))"); py=$(python3 -c "print(round(360 - $2 * 2 / 3))")
  xdotool mousemove --window "$window" "$px" "$py"; sleep 0.2
  xdotool mousedown --window "$window" 1; sleep 0.15; xdotool mouseup --window "$window" 1
}

# A click with no hold: press and release reach the program between two frames.
tap() {
  local px py
  px=$(python3 -c "print(round(640 + $1 * 2 / 3))"); py=$(python3 -c "print(round(360 - $2 * 2 / 3))")
  xdotool mousemove --window "$window" "$px" "$py"; sleep 0.2
  xdotool click 1
}

# The sign-in and settings screens as a student sees them (the demo backend signs in too fast to catch them).
dotnet "$dll" --backend http://127.0.0.1:9/ --scene login --frames 90 --screenshot "$out/01-login.png" >/dev/null 2>&1 || fail "no login screenshot"
dotnet "$dll" --backend http://127.0.0.1:9/ --scene settings --frames 60 --screenshot "$out/09-settings.png" >/dev/null 2>&1 || fail "no settings screenshot"
# The demo backend signs the student in at the first token poll; the courses arrive.
wait_for '[ -n "$(pref courses)" ]' 60 || fail "sign-in did not store the courses"
shot 02-courses
tap 0 210                       # the first course, with a click that has no hold (a touchpad tap)
shot 03-modules
[ -n "$(pref courseSelected)" ] || fail "no course chosen"
click -11 190                   # the first module of the first page
wait_for '[ -n "$(pref moduleList)" ]' 30 || fail "the module was not fetched"
shot 04-game-select
click -240 -305                 # how to play of game 1
shot 05-how-to-play 1
click 0 -305                    # got it
sleep 0.8
click 240 -305                  # choose game 1
shot 06-select-player
click 300 170                   # the boy (blue)
click 300 -190                  # exam mode
shot 07-boy-exam 0.8
click 0 -444                    # play
shot 08-game-1 3

course=$(pref courseSelected); module=$(pref moduleSelected)
python3 -c "$read_pref_py$(cat <<'PY'
import sys
p = json.load(open(sys.argv[1]))
courses = json.loads(read_pref(sys.argv[1], "courses"))
first = next(c for c in courses if any(m["state"] and m["questions"] for m in c["modules"]))
module = next(m for m in first["modules"] if m["state"] and m["questions"])
stored = json.loads(read_pref(sys.argv[1], "moduleList"))
checks = {
    "courseSelected is the first course": sys.argv[2] == first["canvas_id"],
    "moduleSelected is its first module": sys.argv[3] == module["canvas_id"],
    "moduleList holds that module": stored.get("canvas_id") == module["canvas_id"] and len(stored.get("questions", [])) > 0,
    "gameSelected is 0 (game 1)": p.get("gameSelected") == 0,
    "isBoy is 1": p.get("isBoy") == 1,
    "isPractice is 0 (exam)": p.get("isPractice") == 0,
}
for name, ok in checks.items(): print(("ok   " if ok else "FAIL ") + name)
sys.exit(0 if all(checks.values()) else 1)
PY
)" "$prefs" "$course" "$module" || fail "stored choices are wrong"
grep -q "Scene 'game-1' couldn't be loaded" "$out/program.log" && fail "game 1 is not in the scene list"

# ---- The same road by keyboard alone, on another fresh machine, through a whole game 1 and back to the menus.
# Tab moves the focus in reading order (rows top to bottom, left to right), Enter activates; in the game Space
# dashes, the digits choose an answer and Enter confirms it.
kill "$app" 2>/dev/null || true; wait "$app" 2>/dev/null || true
export XDG_DATA_HOME="$work/keys-data" XDG_CONFIG_HOME="$work/keys-config"
prefs="$XDG_DATA_HOME/aula-arcade/preferences.json"
dotnet "$dll" --demo >"$out/keyboard.log" 2>&1 &
app=$!
window=""
wait_for 'window=$(xdotool search --name "^Aula Arcade$" 2>/dev/null | head -n 1); [ -n "$window" ]' 60 || fail "no window (keyboard run)"
wait_for '[ -n "$(pref courses)" ]' 60 || fail "sign-in did not store the courses (keyboard run)"
sleep 1.5
# The pointer rests on the window (with no window manager the keyboard goes where the pointer is), on no control.
xdotool mousemove --window "$window" 4 716
keys() { local k; for k in "$@"; do xdotool key "$k"; sleep 0.3; done; }
keys Tab Tab; shot k1-courses-focus 0.2             # settings, then the first course
keys Return
wait_for '[ -n "$(pref courseSelected)" ]' 10 || fail "Enter on the course did not open it"
sleep 3; keys Tab Tab Tab; shot k2-modules-focus 0.2 # back, settings, the first module
keys Return
wait_for '[ -n "$(pref moduleList)" ]' 30 || fail "Enter on the module did not fetch it"
# A screen is built at the end of the frame that asked for it; on a busy machine that frame may take a while.
settle=3
sleep $settle; keys Tab Tab Tab Tab Tab; shot k3-games-focus 0.2 # back, settings, next, how to play, choose
keys Return
sleep $settle; keys Tab Tab Tab Tab; shot k4-player-focus 0.2 # back, the boy, exam, play
keys Return
wait_for '[ "$(pref isPractice)" = 1 ]' 10 || fail "Enter on ¡Jugar! did not start practice mode"
sleep $settle; shot k5-how-to-play 0.2
keys Return                                         # got it
# The keys dash blindly, so how often the runner is hit, and so the game's length, varies from run to run
# (140-430 s seen); the limit leaves room for a slow, busy machine.
started=$(date +%s)
until grep -q "SFX: EndCard" "$out/keyboard.log"; do
  [ $(( $(date +%s) - started )) -lt 900 ] || fail "game 1 did not end within 900 s of keys"
  xdotool key space; sleep 0.5; xdotool key 1; sleep 0.2; xdotool key Return; sleep 0.3
done
sleep $settle; keys Tab Tab Tab; shot k6-level-complete-focus 0.2 # answers, play again, back to the games
keys Return
sleep $settle; keys Tab Tab Tab Tab Tab Return      # choose game 1 again
sleep $settle; keys Tab Tab Tab Return              # exam mode; the focus goes on from where it was
keys Tab; shot k7-player-exam-focus 0.2
keys Return                                         # play
wait_for '[ "$(pref isPractice)" = 0 ]' 10 || fail "the keyboard did not lead back through the menus to an exam game"
echo "e2e menus: the keyboard run played game 1 to its end in $(( $(date +%s) - started )) s and came back"
echo "e2e menus: passed (screenshots in $out)"
