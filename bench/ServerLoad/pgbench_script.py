#!/usr/bin/env python3
"""The SQL one client's cycle of the request mix sent, as the database logged it, as a pgbench script.

Reads a log taken with log_statement=all and log_line_prefix='%p|' between the load test's two markers, and
the captured account's uid. The account, the games and the purchase ids become variables, so every pgbench
run is one more cycle of some signed-in account. Statements the server sends in one round trip (BEGIN and the
writes with the next statement that is answered, an account's lock with its prefetched reads) go in one pipeline; everything else is a round trip of its own.
Prints the script, and the number of round trips per request on stderr.
"""
import re
import sys

log, uid_file, requests = sys.argv[1], sys.argv[2], int(sys.argv[3])
uid = open(uid_file).read().strip()
entry = re.compile(r"^(\d+)\|(LOG|DETAIL):  (.*)$")

statements = []  # [pid, sql, params]
for line in open(log, encoding="utf-8", errors="replace").read().split("\n"):
    m = entry.match(line)
    if not m:
        if statements and line.startswith("\t"):
            statements[-1][3] += "\n" + line[1:]
        continue
    pid, kind, text = m.groups()
    if kind == "LOG":
        s = re.match(r"(?:statement|execute [^:]+): (.*)$", text)
        if s and "capture_" not in s.group(1):
            statements.append([pid, s.group(1), None, ""])
    elif kind == "DETAIL" and text.startswith("parameters: ") and statements:
        statements[-1][3] = text[len("parameters: "):]
for s in statements:
    s[2] = s[3]
# The online tables' own background work on its connections is no part of a request.
background = {s[0] for s in statements if re.search(r"match_tickets|online_tables|DISCARD ALL", s[1])}
statements = [s for s in statements if s[0] not in background]

names = {}


def variable(token, prefix):
    if token not in names:
        names[token] = f"{prefix}{sum(1 for v in names.values() if v.startswith(prefix)) + 1}"
    return names[token]


def literal(value):
    """A logged parameter as SQL: the uid, game ids and purchase ids replaced by pgbench variables."""
    body = value.replace("''", "'")
    swaps = []
    if uid in body:
        body = body.replace(uid, "@U")
        swaps.append(("@U", ":uid"))
    for game in sorted(set(re.findall(r"[0-9a-f]{24}", body))):
        name = variable(game, "g")
        body = body.replace(game, "@" + name)
        swaps.append(("@" + name, ":" + name))
    for purchase in sorted(set(re.findall(r"capture-\d+", body))):
        name = variable(purchase, "p")
        body = body.replace(purchase, "@" + name)
        swaps.append(("@" + name, "'run-' || :" + name))
    sql = "'" + body.replace("'", "''").replace("\n", "' || chr(10) || '") + "'"
    for marker, replacement in swaps:
        sql = f"replace({sql}, '{marker}', {replacement})"
    return sql + ("::text[]" if body.startswith("{") else "::text")


def bind(sql, params):
    values = dict(re.findall(r"\$(\d+) = ('(?:[^']|'')*'|NULL)", params or "", re.S))
    for n in sorted(values, key=int, reverse=True):
        v = values[n]
        sql = sql.replace("$" + n, "NULL" if v == "NULL" else literal(v[1:-1]))
    return sql


out = ["\\set n random(1, :accounts)", "SELECT uid FROM bench_uids WHERE n = :n \\gset"]
groups, trips = [], 0
i = 0
while i < len(statements):
    pid, sql, params, _ = statements[i]
    group = [bind(sql, params)]
    # As the server batches: BEGIN and writes wait for the next statement that is answered, and an account's
    # lock goes with the reads fetched beside it.
    while i + 1 < len(statements) and statements[i + 1][0] == pid and (
            re.match(r"(BEGIN|DELETE|INSERT)", statements[i][1])
            or ("FOR UPDATE" in statements[i][1] and statements[i + 1][1].startswith("SELECT path, value FROM nodes") and "$2" in statements[i + 1][1])):
        i += 1
        group.append(bind(statements[i][1], statements[i][2]))
    groups.append(group)
    i += 1
# An account keeps at most its 16 newest games, so game ids come from 16 of its own; purchases are each new.
for name in sorted(set(names.values())):
    out.insert(0, f"\\set {name} random(1, {16 if name.startswith('g') else 2000000000})")
for group in groups:
    trips += 1
    if len(group) > 1:
        out.append("\\startpipeline")
    out.extend(g + ";" for g in group)
    if len(group) > 1:
        out.append("\\endpipeline")
print("\n".join(out))
print(f"round_trips={trips} per_request={trips / requests:.2f} statements={len(statements)}", file=sys.stderr)
