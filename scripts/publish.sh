#!/usr/bin/env bash
# Builds what a family or an operator installs without the .NET SDK: self-contained single-file programs, each in a
# folder of its own under dist/ with its README, and an archive of each folder.
#   scripts/publish.sh                                 every target
#   scripts/publish.sh game-linux-x64 server-linux-x64   only those
#   scripts/publish.sh --out DIR --no-archives ...     elsewhere, folders only (the tests use this)
# Targets: game-linux-x64, game-win-x64 (the desktop game, embedding the server), server-linux-x64.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/dist"
archives=1
targets=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$2; shift 2 ;;
    --no-archives) archives=0; shift ;;
    game-linux-x64|game-win-x64|server-linux-x64) targets+=("$1"); shift ;;
    *) echo "publish: unknown argument '$1' (targets: game-linux-x64 game-win-x64 server-linux-x64; options: --out DIR, --no-archives)" >&2; exit 2 ;;
  esac
done
out=$(realpath -m "$out")
[ ${#targets[@]} -gt 0 ] || targets=(game-linux-x64 game-win-x64 server-linux-x64)
command -v dotnet >/dev/null || { echo "publish: the .NET 10 SDK is needed to build a release (https://dot.net)" >&2; exit 1; }
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# The game ships Noto Sans CJK (SIL Open Font License 1.1) for a computer with no Chinese font of its own; it is
# copied from the build machine's fonts-noto-cjk at publish time, never kept in the repository.
font_dir=""
for dir in /usr/share/fonts/opentype/noto /usr/share/fonts/noto-cjk /usr/share/fonts/google-noto-cjk; do
  [ -f "$dir/NotoSansCJK-Regular.ttc" ] && { font_dir=$dir; break; }
done
font_licence=/usr/share/doc/fonts-noto-cjk/copyright
needs_font=0
for t in "${targets[@]}"; do [[ $t == game-* ]] && needs_font=1; done
if [ $needs_font = 1 ] && { [ -z "$font_dir" ] || [ ! -f "$font_licence" ]; }; then
  echo "publish: Noto Sans CJK and its licence are needed to ship the game's font (on Debian: apt-get install fonts-noto-cjk)" >&2
  exit 1
fi

commit=$(git -C "$root" describe --always --dirty 2>/dev/null || echo unknown)
# Intermediate files go to a folder of their own, so a release never touches the working tree's bin/ and obj/.
build=$(mktemp -d)
trap 'rm -rf "$build"' EXIT
mkdir -p "$out"

publish() { # PROJECT FOLDER RID
  rm -rf "$2"
  # Native libraries (SDL2, OpenAL, e_sqlite3) stay beside the program rather than inside it: MonoGame loads SDL2 and
  # OpenAL from the program's own folder, which a self-extracting bundle would not fill.
  dotnet publish "$root/src/$1" -c Release -r "$3" --self-contained -p:PublishSingleFile=true \
    -p:IncludeNativeLibrariesForSelfExtract=false -p:DebugType=none -p:DebugSymbols=false \
    --artifacts-path "$build" -o "$2" -v quiet -nologo
}

readme() { # TEMPLATE DESTINATION [crlf]
  sed "s/@COMMIT@/$commit/" "$root/deploy/release/$1" >"$2"
  [ "${3:-}" = crlf ] && sed -i 's/$/\r/' "$2"
  return 0
}

for target in "${targets[@]}"; do
  folder="$out/quizgame-$target"
  echo "publish: $target -> $folder"
  case $target in
    game-linux-x64|game-win-x64)
      rid=${target#game-}
      publish Desktop "$folder" "$rid"
      mkdir -p "$folder/fonts"
      cp "$font_dir/NotoSansCJK-Regular.ttc" "$font_dir/NotoSansCJK-Bold.ttc" "$folder/fonts/"
      cp "$font_licence" "$folder/fonts/LICENSE-NotoSansCJK.txt"
      if [ "$rid" = win-x64 ]; then readme game-windows.txt "$folder/README.txt" crlf; else readme game-linux.txt "$folder/README.txt"; fi
      ;;
    server-linux-x64)
      publish ServerHost "$folder" linux-x64
      readme server.txt "$folder/README.txt"
      cp "$root/deploy/quizgame-server.service" "$folder/"
      ;;
  esac
  if [ $archives = 1 ]; then
    if [[ $target == *win-* ]]; then
      (cd "$out" && rm -f "quizgame-$target.zip" && zip -qr "quizgame-$target.zip" "quizgame-$target")
    else
      tar -C "$out" -czf "$out/quizgame-$target.tar.gz" "quizgame-$target"
    fi
  fi
done
echo "publish: done; contents:"
for target in "${targets[@]}"; do
  (cd "$out" && find "quizgame-$target" -type f -printf '  %p  %s bytes\n' | sort)
done
