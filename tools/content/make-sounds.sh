#!/usr/bin/env bash
# Generates content/sounds/*.wav with sox (Debian package sox). Run once; the
# WAVs are committed. Output: 44.1 kHz, 16-bit, mono. Effects are normalised
# to -6 dBFS peak, the music loop to -18 dBFS peak.
# Notes are given as %N = N semitones from A4 (sox synth syntax).
set -euo pipefail

ROOT=$(cd "$(dirname "$0")/../.." && pwd)
OUT="$ROOT/content/sounds"
TMP=$(mktemp -d)
trap 'rm -rf "$TMP"' EXIT
mkdir -p "$OUT"

RATE=44100
# -R seeds noise and dither so a rerun reproduces the same files.
SOX=(sox -R)
# Float intermediates keep quiet voices at full resolution until the final write.
F32=(-e floating-point -b 32)

# sox clips at full scale inside its effects chain whatever the file format,
# so every voice starts well below it; finish() normalises afterwards.
HEADROOM=-18

# tone FILE START GAIN SYNTH-ARGS... -- EFFECTS... : one voice, delayed by START s.
tone() {
  local f=$1 start=$2 g=$3 syn=()
  shift 3
  while [ "$1" != "--" ]; do syn+=("$1"); shift; done
  shift
  "${SOX[@]}" -r "$RATE" -n -r "$RATE" -c 1 "${F32[@]}" "$TMP/$f" \
    synth "${syn[@]}" gain "$((g + HEADROOM))" "$@" pad "$start" 0
}

# mix OUT IN... : sum at unity gain (sox -m would otherwise divide by N).
mix() {
  local o=$1 args=()
  shift
  for f in "$@"; do args+=(-v 1 "$TMP/$f"); done
  "${SOX[@]}" -m "${args[@]}" "${F32[@]}" "$TMP/$o"
}

# finish IN NAME PEAK : normalise, guard both ends against clicks, write 16-bit.
finish() {
  "${SOX[@]}" "$TMP/$1" -r "$RATE" -c 1 -b 16 -e signed-integer "$OUT/$2" \
    fade t 0.002 0 0.004 gain -n "$3"
}

# --- EffectSelect: soft pop, a quick downward sine blip (~0.1 s).
tone sel1.wav 0 0 0.1 sine 1100/420 -- fade q 0.003 0 0.085 lowpass 3500
tone sel2.wav 0 -14 0.06 triangle 2200/900 -- fade q 0.002 0 0.05
mix sel.wav sel1.wav sel2.wav
finish sel.wav EffectSelect.wav -6

# --- EffectFlip: short airy swish with a faint tick (~0.12 s).
tone flip1.wav 0 0 0.12 pinknoise -- highpass 1500 lowpass 7000 fade h 0.035 0 0.08
tone flip2.wav 0 -10 0.03 sine 1800/900 -- fade q 0.001 0 0.025
mix flip.wav flip1.wav flip2.wav
finish flip.wav EffectFlip.wav -6

# --- EffectMatch: two-note chime G5 -> C6 (~0.3 s); an octave partial adds shimmer.
tone m1a.wav 0    0   0.30 sine %10 -- fade l 0.004 0 0.27
tone m1b.wav 0    -14 0.20 sine %22 -- fade l 0.004 0 0.18
tone m2a.wav 0.09 0   0.21 sine %15 -- fade l 0.004 0 0.19
tone m2b.wav 0.09 -14 0.15 sine %27 -- fade l 0.004 0 0.13
mix match.wav m1a.wav m1b.wav m2a.wav m2b.wav
finish match.wav EffectMatch.wav -6

# --- EffectIncorrect: soft low "bonk", G3 falling to Eb3 (~0.35 s).
tone bad1.wav 0    0   0.16 sine 200/188 -- fade q 0.005 0 0.07
tone bad1t.wav 0   -10 0.16 triangle 200/188 -- lowpass 900 fade q 0.005 0 0.07
tone bad2.wav 0.15 0   0.20 sine 158/146 -- fade q 0.005 0 0.14
tone bad2t.wav 0.15 -10 0.20 triangle 158/146 -- lowpass 800 fade q 0.005 0 0.14
mix bad.wav bad1.wav bad1t.wav bad2.wav bad2t.wav
finish bad.wav EffectIncorrect.wav -6

# --- EffectLevelUp: bright rising arpeggio C5 E5 G5 C6 (~0.5 s).
lv=()
i=0
for n in 3 7 10 15; do
  t=$(awk -v i=$i 'BEGIN { printf "%.3f", i * 0.08 }')
  tone "lv${i}a.wav" "$t" 0   0.26 triangle "%$n" -- fade q 0.004 0 0.2 lowpass 5000
  tone "lv${i}b.wav" "$t" -6  0.26 pluck "%$((n + 12))" -- fade q 0.002 0 0.2
  lv+=("lv${i}a.wav" "lv${i}b.wav")
  i=$((i + 1))
done
mix lv.wav "${lv[@]}"
finish lv.wav EffectLevelUp.wav -6

# --- EffectWin: short fanfare C5 E5 G5, then a ringing C major chord (~0.9 s).
win=()
i=0
for n in 3 7 10; do
  t=$(awk -v i=$i 'BEGIN { printf "%.3f", i * 0.1 }')
  tone "w${i}a.wav" "$t" 0  0.13 triangle "%$n" -- fade q 0.004 0 0.06 lowpass 5000
  tone "w${i}b.wav" "$t" -8 0.13 pluck "%$((n + 12))" -- fade q 0.002 0 0.06
  win+=("w${i}a.wav" "w${i}b.wav")
  i=$((i + 1))
done
for n in 7 10 15; do
  tone "wc${n}a.wav" 0.3 -3 0.6 triangle "%$n" -- fade q 0.006 0 0.45 lowpass 5000
  tone "wc${n}b.wav" 0.3 -9 0.6 pluck "%$((n + 12))" -- fade q 0.002 0 0.45
  win+=("wc${n}a.wav" "wc${n}b.wav")
done
mix win.wav "${win[@]}"
finish win.wav EffectWin.wav -6

# --- MatchingStart: the matching game's opening chime, E5 and B5 ringing together (~0.55 s).
tone ms1a.wav 0    0   0.55 sine %7 -- fade l 0.004 0 0.5
tone ms1b.wav 0    -16 0.40 sine %19 -- fade l 0.004 0 0.36
tone ms2a.wav 0.06 -3  0.49 sine %14 -- fade l 0.004 0 0.44
tone ms2b.wav 0.06 -18 0.35 sine %26 -- fade l 0.004 0 0.3
mix ms.wav ms1a.wav ms1b.wav ms2a.wav ms2b.wav
finish ms.wav MatchingStart.wav -6

# --- ButtonClick: a dry wooden tick for window buttons (~0.05 s).
tone clk1.wav 0 0   0.05 sine 1500/700 -- fade q 0.001 0 0.045 lowpass 4000
tone clk2.wav 0 -12 0.02 brownnoise -- highpass 800 fade q 0.001 0 0.018
mix clk.wav clk1.wav clk2.wav
finish clk.wav ButtonClick.wav -6

# --- EffectSwap: quick upward slide as two tiles trade places (~0.18 s).
tone sw1.wav 0 0 0.18 sine 420/880 -- fade q 0.004 0 0.12 lowpass 4000
tone sw2.wav 0 -12 0.18 triangle 840/1760 -- fade q 0.004 0 0.1 lowpass 5000
mix swap.wav sw1.wav sw2.wav
finish swap.wav EffectSwap.wav -6

# --- EffectSolved: bright two-note ding E6 -> A6 with a soft octave (~0.4 s).
tone so1a.wav 0    0   0.22 sine %19 -- fade l 0.003 0 0.2
tone so1b.wav 0    -12 0.16 sine %31 -- fade l 0.003 0 0.14
tone so2a.wav 0.08 0   0.32 sine %24 -- fade l 0.003 0 0.3
tone so2b.wav 0.08 -12 0.22 pluck %36 -- fade l 0.002 0 0.2
mix solved.wav so1a.wav so1b.wav so2a.wav so2b.wav
finish solved.wav EffectSolved.wav -6

# --- EffectTimeUp: an alarm-clock ring, six quick strikes of two bell tones (~0.5 s).
ring=()
for i in 0 1 2 3 4 5; do
  t=$(awk -v i=$i 'BEGIN { printf "%.3f", i * 0.075 }')
  if [ $((i % 2)) -eq 0 ]; then n=22; else n=19; fi
  tone "r${i}a.wav" "$t" 0   0.12 square "%$n" -- lowpass 2600 fade q 0.002 0 0.1
  tone "r${i}b.wav" "$t" -10 0.12 sine "%$((n + 12))" -- fade q 0.002 0 0.1
  ring+=("r${i}a.wav" "r${i}b.wav")
done
mix ring.wav "${ring[@]}"
finish ring.wav EffectTimeUp.wav -6

# --- EffectGameOver: a gentle falling close G5 E5 C5, neither a cheer nor a boo (~0.6 s).
over=()
i=0
for n in 10 7 3; do
  t=$(awk -v i=$i 'BEGIN { printf "%.3f", i * 0.12 }')
  tone "go${i}a.wav" "$t" 0  0.3 triangle "%$n" -- fade q 0.004 0 0.24 lowpass 4000
  tone "go${i}b.wav" "$t" -9 0.3 pluck "%$((n + 12))" -- fade q 0.002 0 0.24
  over+=("go${i}a.wav" "go${i}b.wav")
  i=$((i + 1))
done
mix over.wav "${over[@]}"
finish over.wav EffectGameOver.wav -6

# --- Music: calm 80 BPM loop, 8 bars of C | Am | F | G (two bars each), 24 s.
# Pads, a plucked arpeggio and a soft bass. Voices ringing past the end are
# folded back onto the start, so the loop point is seamless.
BEAT=0.75
BARS=8
LOOP_SAMPLES=$((BARS * 4 * 3 * RATE / 4)) # 8 bars x 4 beats x 0.75 s
# Pad voicings and arpeggio note sets (semitones from A4) per chord.
PADS=("-14 -9 -5" "-12 -9 -5" "-12 -9 -4" "-14 -10 -7")
BASS=(-21 -24 -28 -26)
ARP=("-9 -2 3 7 10 7 3 -2" "-12 -5 0 3 7 3 0 -5" "-16 -9 -4 0 3 0 -4 -9" "-14 -7 -2 2 5 2 -2 -7")
# Second bar of each chord: same notes, reordered, for a little movement.
ORDER2=(0 2 1 3 4 5 3 2)

music=()
at() { awk -v a="$1" -v b="$BEAT" 'BEGIN { printf "%.4f", a * b }'; }
for c in 0 1 2 3; do
  bar0=$((c * 2))
  start=$(at $((bar0 * 4)))
  # Pads: slow swell, 2 bars long plus a 1 s overlap into the next chord.
  for n in ${PADS[$c]}; do
    tone "pad${c}_${n}a.wav" "$start" -16 7 sine "%$n" -- fade h 1.0 0 1.6
    tone "pad${c}_${n}b.wav" "$start" -24 7 triangle "%$((n + 12))" -- lowpass 1200 fade h 1.2 0 1.6
    music+=("pad${c}_${n}a.wav" "pad${c}_${n}b.wav")
  done
  # Bass on beats 1 and 3.
  for b in 0 2 4 6; do
    t=$(at $((bar0 * 4 + b)))
    tone "bass${c}_${b}.wav" "$t" -10 1.4 sine "%${BASS[$c]}" -- fade q 0.02 0 0.9
    music+=("bass${c}_${b}.wav")
  done
  # Arpeggio: eighth notes, each ringing a little into the next.
  read -r -a notes <<<"${ARP[$c]}"
  for bar in 0 1; do
    for e in 0 1 2 3 4 5 6 7; do
      if [ "$bar" -eq 0 ]; then k=$e; else k=${ORDER2[$e]}; fi
      n=${notes[$k]}
      t=$(awk -v s="$(at $(((bar0 + bar) * 4)))" -v e=$e -v b="$BEAT" 'BEGIN { printf "%.4f", s + e * b / 2 }')
      # Off-beat notes a touch softer, so the pattern breathes.
      g=-12
      if [ $((e % 2)) -eq 1 ]; then g=-15; fi
      tone "arp${c}_${bar}_${e}.wav" "$t" "$g" 0.9 pluck "%$n" -- lowpass 3000 fade q 0.004 0 0.6
      music+=("arp${c}_${bar}_${e}.wav")
    done
  done
done
mix full.wav "${music[@]}"
"${SOX[@]}" "$TMP/full.wav" "$TMP/head.wav" trim 0 "${LOOP_SAMPLES}s"
"${SOX[@]}" "$TMP/full.wav" "$TMP/tail.wav" trim "${LOOP_SAMPLES}s"
"${SOX[@]}" -m -v 1 "$TMP/head.wav" -v 1 "$TMP/tail.wav" "${F32[@]}" "$TMP/loop.wav"
# No end fades here: they would dent the seam; the wrap already makes it continuous.
"${SOX[@]}" "$TMP/loop.wav" -r "$RATE" -c 1 -b 16 -e signed-integer "$OUT/Music.wav" gain -n -18

echo "sounds written to $OUT"
