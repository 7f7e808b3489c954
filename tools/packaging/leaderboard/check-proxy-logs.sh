#!/usr/bin/env bash
# Runs the nginx and the Caddy setups of the service's README ("TLS") as written, in front of a leaderboard that is
# down, and checks that no log either proxy writes holds the path of a request, which carries the write code: the
# access logs name the kind of request or leave the URI out, and the error logs, which would quote the request line
# and the upstream URL, leave it out too. Each listens on a Unix socket of its own, so no free port is needed.
# usage: tools/packaging/leaderboard/check-proxy-logs.sh   (needs nginx, caddy, openssl and curl; .ci/run installs them)
set -euo pipefail
root=$(cd "$(dirname "$0")/../../.." && pwd)
readme=$root/src/Featherstorm.Leaderboard/README.md
fail() { echo "check-proxy-logs: FAILED: $*" >&2; exit 1; }
for tool in nginx caddy openssl curl; do command -v "$tool" > /dev/null 2>&1 || fail "$tool is not installed"; done

tmp=$(mktemp -d "${TMPDIR:-/tmp}/featherstorm-proxy.XXXXXX")
nginx_pid=
caddy_pid=
cleanup() {
  if [ -n "$nginx_pid" ]; then kill "$nginx_pid" 2> /dev/null || true; wait "$nginx_pid" 2> /dev/null || true; fi
  if [ -n "$caddy_pid" ]; then kill "$caddy_pid" 2> /dev/null || true; wait "$caddy_pid" 2> /dev/null || true; fi
  rm -rf "$tmp"
}
trap cleanup EXIT
mkdir -p "$tmp/logs"
chmod 755 "$tmp"

# The README's nginx block, with only what must differ here changed: the certificate, where logs go, where it
# listens and where the (absent) service would be.
awk '/^```nginx$/ { inside = 1; next } /^```$/ { if (inside) exit } inside' "$readme" > "$tmp/site.conf"
[ -s "$tmp/site.conf" ] || fail "no nginx block in $readme"
openssl req -x509 -newkey rsa:2048 -nodes -days 1 -subj /CN=scores.example.org \
  -keyout "$tmp/key.pem" -out "$tmp/cert.pem" > /dev/null 2>&1
sed -i -e "s|listen 443 ssl;|listen unix:$tmp/proxy.sock ssl;|" -e '/listen \[::\]:443/d' \
  -e "s|/etc/letsencrypt/live/scores.example.org/fullchain.pem|$tmp/cert.pem|" \
  -e "s|/etc/letsencrypt/live/scores.example.org/privkey.pem|$tmp/key.pem|" \
  -e "s|/var/log/nginx|$tmp/logs|g" -e "s|server 127.0.0.1:5057;|server unix:$tmp/no-service.sock;|" "$tmp/site.conf"
grep -q "unix:$tmp/proxy.sock" "$tmp/site.conf" && grep -q "unix:$tmp/no-service.sock" "$tmp/site.conf" \
  || fail "the README's nginx block no longer has the listen and upstream lines this check rewrites"
# Around it, nginx.conf as Debian ships it in spirit: a main error log at "error" and an access log with the request
# line, which the site's own settings must override.
cat > "$tmp/nginx.conf" <<CONF
daemon off;
pid $tmp/nginx.pid;
error_log $tmp/logs/main-error.log error;
events {}
http {
    access_log $tmp/logs/main-access.log;
    include $tmp/site.conf;
}
CONF
nginx -p "$tmp" -c "$tmp/nginx.conf" -t > /dev/null 2>&1 || { nginx -p "$tmp" -c "$tmp/nginx.conf" -t; fail "nginx refuses the README's setup"; }
nginx -p "$tmp" -c "$tmp/nginx.conf" &
nginx_pid=$!
for _ in $(seq 600); do [ -S "$tmp/proxy.sock" ] && break; kill -0 "$nginx_pid" 2> /dev/null || fail "nginx ended"; sleep 0.1; done
[ -S "$tmp/proxy.sock" ] || fail "nginx did not start listening"

code=CheckProxyLogs-$(od -An -tx1 -N12 /dev/urandom | tr -d ' \n')
ask() { curl -sk --unix-socket "$tmp/proxy.sock" -o /dev/null -w '%{http_code}' "$@"; }
[ "$(ask "https://scores.example.org/lb/$code/add/Ann/42")" = 502 ] || fail "an add to a service that is down was not answered 502"
head -c 300000 /dev/urandom > "$tmp/replay"
[ "$(ask -X POST --data-binary "@$tmp/replay" "https://scores.example.org/lb/$code/verify/Ann")" = 502 ] \
  || fail "a verify to a service that is down was not answered 502"
kill "$nginx_pid"; wait "$nginx_pid" 2> /dev/null || true; nginx_pid=

if grep -rl -- "$code" "$tmp/logs" > /dev/null; then
  grep -r -- "$code" "$tmp/logs" >&2
  fail "the write code is in nginx's logs"
fi
grep -q ' GET add 502 ' "$tmp/logs/featherstorm-leaderboard.access.log" && grep -q ' POST verify 502 ' "$tmp/logs/featherstorm-leaderboard.access.log" \
  || fail "the access log does not name the requests: $(cat "$tmp/logs/featherstorm-leaderboard.access.log")"
echo "check-proxy-logs: nginx ($(nginx -v 2>&1 | sed 's|.*/||')) logged both requests without their paths"

# Caddy: the README's Caddyfile with its own certificate authority (never trusted by this machine), no admin
# endpoint or port-80 redirects, and its own log (the journal's stand-in) in a file.
mkdir "$tmp/caddy"
awk '/^```caddyfile$/ { inside = 1; next } /^```$/ { if (inside) exit } inside' "$readme" > "$tmp/caddy/Caddyfile"
[ -s "$tmp/caddy/Caddyfile" ] || fail "no caddyfile block in $readme"
sed -i -e "0,/^{\$/s||{\n\tadmin off\n\tskip_install_trust\n\tauto_https disable_redirects\n\tstorage file_system $tmp/caddy/data|" \
  -e "s|^scores.example.org {|https://scores.example.org {\n\tbind unix/$tmp/caddy/proxy.sock\n\ttls internal|" \
  -e "s|/var/log/caddy|$tmp/logs|" -e "s|reverse_proxy /lb/\* 127.0.0.1:5057|reverse_proxy /lb/* unix/$tmp/no-service.sock|" "$tmp/caddy/Caddyfile"
grep -q "bind unix/$tmp/caddy/proxy.sock" "$tmp/caddy/Caddyfile" && grep -q "unix/$tmp/no-service.sock" "$tmp/caddy/Caddyfile" \
  || fail "the README's Caddyfile no longer has the global options, site and reverse_proxy lines this check rewrites"
HOME=$tmp/caddy XDG_CONFIG_HOME=$tmp/caddy/config XDG_DATA_HOME=$tmp/caddy/data \
  caddy run --config "$tmp/caddy/Caddyfile" --adapter caddyfile > "$tmp/logs/caddy-own.log" 2>&1 &
caddy_pid=$!
for _ in $(seq 600); do [ -S "$tmp/caddy/proxy.sock" ] && break; kill -0 "$caddy_pid" 2> /dev/null || fail "caddy ended: $(cat "$tmp/logs/caddy-own.log")"; sleep 0.1; done
[ -S "$tmp/caddy/proxy.sock" ] || fail "caddy did not start listening"
code=CheckProxyLogs-$(od -An -tx1 -N12 /dev/urandom | tr -d ' \n')
caddy_ask() { curl -sk --unix-socket "$tmp/caddy/proxy.sock" -o /dev/null -w '%{http_code}' "$@"; }
[ "$(caddy_ask "https://scores.example.org/lb/$code/add/Ann/42")" = 502 ] || fail "Caddy did not answer an add to a service that is down with 502"
# A replay of a short run (Caddy answers a large body's 502 before reading it, and curl then reports no answer).
head -c 2000 "$tmp/replay" > "$tmp/short-replay"
[ "$(caddy_ask -X POST --data-binary "@$tmp/short-replay" "https://scores.example.org/lb/$code/verify/Ann")" = 502 ] \
  || fail "Caddy did not answer a verify to a service that is down with 502"
kill "$caddy_pid"; wait "$caddy_pid" 2> /dev/null || true; caddy_pid=
grep -q 'http.log.error' "$tmp/logs/caddy-own.log" || fail "Caddy's own log has no error lines for the failed requests: the check proves nothing"
if grep -rl -- "$code" "$tmp/logs" > /dev/null; then
  grep -r -- "$code" "$tmp/logs" >&2
  fail "the write code is in Caddy's logs"
fi
[ "$(grep -c '"status":502' "$tmp/logs/featherstorm-leaderboard.access.log")" = 2 ] || fail "Caddy's access log does not have both requests"
echo "check-proxy-logs: Caddy ($(caddy version | cut -d' ' -f1)) logged both requests without their paths"
