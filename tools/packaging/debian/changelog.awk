# CHANGELOG.md in Debian's changelog format, for /usr/share/doc/PACKAGE/changelog.gz:
#   awk -v source=featherstorm -v maintainer="Name <address>" -f changelog.awk CHANGELOG.md
# Each "## VERSION - DATE" entry becomes one Debian entry (a pre-release's "-" turned into "~", so that
# 1.2.0~beta.1 sorts before 1.2.0); each paragraph and each "- " item of it one "  * " item, rewrapped to
# 79 columns. An entry's date is read as midnight UTC.

function wrap(text,    words, count, i, line) {
  count = split(text, words, / +/)
  line = "  *"
  for (i = 1; i <= count; i++) {
    if (words[i] == "") continue
    if (line != "  *" && line != "   " && length(line) + 1 + length(words[i]) > 79) { print line; line = "   " }
    line = line " " words[i]
  }
  print line
}

function flush() {
  if (item != "") wrap(item)
  item = ""
}

function close_entry() {
  if (!entries) return
  flush()
  print ""
  print " -- " maintainer "  " date
}

/^## / {
  close_entry()
  version = $2
  if ($3 != "-" || version !~ /^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.]+)?$/ || $4 !~ /^[0-9][0-9][0-9][0-9]-[0-9][0-9]-[0-9][0-9]$/) {
    print "changelog.awk: '" $0 "' is not '## VERSION - YYYY-MM-DD'" > "/dev/stderr"
    failed = 1
    exit 1
  }
  sub(/-/, "~", version)
  # The date was checked above, so it is safe to hand to date(1).
  command = "LC_ALL=C date -u -R -d " $4
  command | getline date
  close(command)
  if (entries++) print ""
  print source " (" version ") unstable; urgency=medium"
  print ""
  next
}

!entries { next }
/^- / { flush(); item = substr($0, 3); next }
/^[[:space:]]*$/ { flush(); next }
{
  line = $0
  sub(/^[[:space:]]+/, "", line)
  item = item == "" ? line : item " " line
}

END {
  if (failed) exit 1
  close_entry()
}
