#!/usr/bin/env bash
# Speaks every line of src/Content/Voicelines/VoiceLines.txt in every voice through the local speech service
# (espeak-ng and lame) and writes the clips to src/Content/Voicelines. Run from anywhere; needs espeak-ng and lame.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build tools/LocalSpeechService -c Release -v q >/dev/null
dotnet build src/Desktop -c Release -v q >/dev/null
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()')
key=$(head -c 24 /dev/urandom | od -An -tx1 | tr -d ' \n')
log=$(mktemp)
dotnet tools/LocalSpeechService/bin/Release/net10.0/LocalSpeechService.dll --port "$port" --key "$key" >"$log" 2>&1 &
service=$!
trap 'kill "$service" 2>/dev/null || true; rm -f "$log"' EXIT
for _ in $(seq 50); do grep -q "listening on" "$log" && break; sleep 0.2; done
ZOO_TTS_ENDPOINT="http://127.0.0.1:$port" ZOO_TTS_KEY="$key" dotnet src/Desktop/bin/Release/net10.0/Zoo.dll --tool voicelines "$@"
