#!/usr/bin/env bash
# Installs, on a Debian machine and as root, what the game and the window tests need:
# a CJK-capable font, and (with --window-tests, which ./test passes) Xvfb, xdotool, Mesa's software renderer, PulseAudio with
# espeak-ng for the voice test, nftables for the classroom tests' blocked multicast, and the PostgreSQL server programs, of
# which the tests start a throw-away cluster of their own (no service is used). With --sound-tools it adds sox, to check
# the game's sounds by ear and by eye.
# Elsewhere it only says what is missing.
set -euo pipefail

want=()
has_cjk_font() { command -v fc-list >/dev/null && fc-list :lang=zh file | grep -q .; }
has_cjk_font || want+=(fontconfig fonts-noto-cjk fonts-droid-fallback)
if [ "${1:-}" = "--window-tests" ]; then
  command -v xvfb-run >/dev/null || want+=(xvfb xauth)
  # A window test clicks and taps keys in the window.
  command -v xdotool >/dev/null || want+=(xdotool)
  dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || want+=(libgl1-mesa-dri libglx-mesa0 libgl1)
  # The voice test speaks into a virtual microphone: a PulseAudio null sink, and espeak-ng for the sentence.
  command -v pulseaudio >/dev/null || want+=(pulseaudio)
  command -v paplay >/dev/null || want+=(pulseaudio-utils)
  command -v espeak-ng >/dev/null || want+=(espeak-ng)
  # The classroom tests drop multicast inside a network namespace of their own.
  command -v nft >/dev/null || want+=(nftables)
  compgen -G "/usr/lib/postgresql/*/bin/initdb" >/dev/null || command -v initdb >/dev/null || want+=(postgresql)
fi
# For listening to and looking at the game's synthesised sounds (their WAV files, waveforms and spectra); no test needs it.
if [ "${1:-}" = "--sound-tools" ]; then
  command -v sox >/dev/null || want+=(sox)
fi
[ ${#want[@]} -eq 0 ] && exit 0

if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
  echo "setup: installing ${want[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -q >/dev/null
  apt-get install -y -q --no-install-recommends "${want[@]}" >/dev/null
else
  echo "setup: missing ${want[*]}; install them with your package manager (on Debian: sudo apt-get install ${want[*]})" >&2
fi
