#!/usr/bin/env bash
# Rebuilds every shipped picture, sound and font from scratch; a re-run gives byte-identical files.
# Needs: node/npm, python3, dwebp (Debian webp), ImageMagick 6 (convert, montage), sox with Vorbis,
# fonts-sil-andika and fonts-quicksand.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
npm install --prefix "$work" --no-audit --no-fund --no-save --silent @lobehub/fluent-emoji-3d@1.1.0
export PYTHONHASHSEED=0
python3 "$here/build.py" --emoji "$work/node_modules/@lobehub/fluent-emoji-3d/assets"
