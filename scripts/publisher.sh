#!/usr/bin/env bash
# The publisher server on this machine (ad flags, sample ads) for the game to talk to.
#   ./scripts/publisher.sh start    start one unless one already answers; print its base address
#   ./scripts/publisher.sh stop     stop the one this script started
#   ./scripts/publisher.sh status   say whether one answers, and where
#   ./scripts/publisher.sh url      print the base address of the one that answers (exit 1 if none)
# The address is kept in $XDG_RUNTIME_DIR (or $TMPDIR, or /tmp)/ridgehaul-publisher.url, the server's
# output in ridgehaul-publisher.log beside it.
set -euo pipefail
cd "$(dirname "$0")/.."

state_dir="${XDG_RUNTIME_DIR:-${TMPDIR:-/tmp}}"
state="$state_dir/ridgehaul-publisher.url"
pid_file="$state_dir/ridgehaul-publisher.pid"
log="$state_dir/ridgehaul-publisher.log"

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

start() {
  local url
  if url=$(running_url); then
    printf '%s\n' "$url"
    return 0
  fi
  rm -f "$state"
  . scripts/ensure-dotnet.sh
  dotnet build src/Publisher -c Release -v quiet -nologo >"$log" 2>&1 || { echo "publisher: the build failed (see $log)" >&2; return 1; }
  nohup dotnet src/Publisher/bin/Release/net10.0/Ridgehaul.Publisher.dll --urls http://127.0.0.1:0 --port-file "$state" --admin >>"$log" 2>&1 </dev/null &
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
  *) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//' >&2; exit 2 ;;
esac
