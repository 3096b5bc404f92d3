#!/usr/bin/env bash
# The publisher server on this machine (ad flags, sample ads, the collector and the dashboard) for the game
# to talk to.
#   ./scripts/publisher.sh start    start one unless this checkout's current build already answers; print its base address
#   ./scripts/publisher.sh stop     stop the one this script started
#   ./scripts/publisher.sh status   say whether one answers, and where
#   ./scripts/publisher.sh url      print the base address of the one that answers (exit 1 if none)
#   ./scripts/publisher.sh token    print the dashboard's edit token (made at the first start)
# Each checkout has its own server: the address is kept in $XDG_RUNTIME_DIR (or $TMPDIR, or
# /tmp)/ridgehaul-publisher-ID.url (ID from the checkout's folder), the server's output in the .log beside it,
# what it collects in the .data folder, and the dashboard's edit token in the .token file (made once,
# readable by this user only). A server started before the last build of this checkout is replaced.
set -euo pipefail
cd "$(dirname "$0")/.."

state_dir="${XDG_RUNTIME_DIR:-${TMPDIR:-/tmp}}"
checkout_id=$(pwd -P | cksum | cut -d ' ' -f 1)
base="$state_dir/ridgehaul-publisher-$checkout_id"
state="$base.url"
pid_file="$base.pid"
log="$base.log"
data_dir="$base.data"
token_file="$base.token"
dll=src/Publisher/bin/Release/net10.0/Ridgehaul.Publisher.dll

# The recorded address, if it is one of this machine's (nothing else is trusted from a shared folder).
recorded() {
  local url
  [ -f "$state" ] || return 1
  url=$(head -n 1 "$state" 2>/dev/null | tr -d '\r')
  [[ "$url" =~ ^http://127\.0\.0\.1:[0-9]{1,5}$ ]] || return 1
  printf '%s\n' "$url"
}

# Does the server at $1 answer its health check?
healthy() {
  local url=$1
  if command -v curl >/dev/null 2>&1; then
    [ "$(curl -fsS --max-time 2 "$url/health" 2>/dev/null)" = ok ]
    return
  fi
  local hostport=${url#http://}
  timeout 3 bash -c '
    exec 3<>"/dev/tcp/${1%:*}/${1##*:}" || exit 1
    printf "GET /health HTTP/1.0\r\nHost: %s\r\n\r\n" "$1" >&3
    IFS= read -r status <&3 && [[ "$status" == HTTP/1.?" 200"* ]]' _ "$hostport" 2>/dev/null
}

running_url() {
  local url
  url=$(recorded) && healthy "$url" && printf '%s\n' "$url"
}

# Whether the server's sources, its folder of documents or the build settings are newer than its last build.
stale() {
  local built=src/Publisher/bin/Release/net10.0/.built
  [ -f "$dll" ] && [ -f "$built" ] || return 0
  [ -n "$(find src/Publisher content/publisher Directory.Build.props Directory.Packages.props \
    \( -name bin -o -name obj \) -prune -o -newer "$built" -print -quit)" ]
}

start() {
  local url
  . scripts/ensure-dotnet.sh
  # Built only when something it is made from changed (a build that finds nothing to do still costs seconds).
  if stale; then
    local built=src/Publisher/bin/Release/net10.0/.built
    touch "$log.building"
    dotnet build src/Publisher -c Release -v quiet -nologo >"$log.build" 2>&1 || { rm -f "$log.building"; echo "publisher: the build failed (see $log.build)" >&2; return 1; }
    mv "$log.building" "$built"
  fi
  if url=$(running_url); then
    # Reused only when it runs this checkout's latest build.
    if [ -f "$pid_file" ] && [ "$pid_file" -nt "$dll" ]; then
      printf '%s\n' "$url"
      return 0
    fi
    stop >/dev/null
  fi
  rm -f "$state"
  if [ ! -s "$token_file" ]; then
    (umask 077 && head -c 24 /dev/urandom | base64 | tr -d '\n=+/' >"$token_file")
  fi
  nohup dotnet "$dll" --urls http://127.0.0.1:0 --port-file "$state" --admin --data "$data_dir" \
    --dashboard-token-file "$token_file" >>"$log" 2>&1 </dev/null &
  echo $! >"$pid_file"
  for _ in $(seq 1 60); do
    if url=$(running_url); then
      printf '%s\n' "$url"
      return 0
    fi
    kill -0 "$(cat "$pid_file")" 2>/dev/null || break
    sleep 0.5
  done
  echo "publisher: the server did not come up (see $log)" >&2
  return 1
}

stop() {
  if [ -f "$pid_file" ] && kill -0 "$(cat "$pid_file")" 2>/dev/null; then
    kill "$(cat "$pid_file")"
    rm -f "$pid_file"
    echo "publisher: stopped"
  else
    rm -f "$pid_file"
    echo "publisher: none started by this script is running"
  fi
}

case "${1:-}" in
  start) start ;;
  stop) stop ;;
  status)
    if url=$(running_url); then echo "publisher: running at $url"; else echo "publisher: not running"; exit 1; fi ;;
  url) running_url ;;
  token) cat "$token_file" ;;
  *) sed -n '2,12p' "$0" | sed 's/^# \{0,1\}//' >&2; exit 2 ;;
esac
