#!/usr/bin/env python3
"""Lists the process-wide state of the sources: static fields, auto-properties and events that can be assigned
(mutable), [ThreadStatic] ones, and static readonly collections (whose contents can change). Members that only
forward (`=> S.x`, `{ get => ...; set => ...; }`, events with add/remove) hold nothing and are not listed.

    tools/static-state.py [SRC_DIR]      # default: src; prints one line a member, then counts by kind and folder
"""
import collections
import os
import re
import sys

root = sys.argv[1] if len(sys.argv) > 1 else "src"
MODS = r"(?:(?:public|private|internal|protected|new|unsafe|volatile)\s+)*"
field = re.compile(r"^\s*(\[ThreadStatic\]\s*)?" + MODS + r"static\s+" + MODS + r"(readonly\s+)?(event\s+)?([\w<>\[\],\.\?\s\(\)]+?)\s+(\w+)\s*(=[^>].*|;|\{\s*get\s*;.*)$")
collection = re.compile(r"^(List|Dictionary|HashSet|Queue|Stack|SortedDictionary|ConcurrentDictionary|ConcurrentQueue)\b")
rows = []
for d, dirs, files in os.walk(root):
    dirs[:] = [x for x in dirs if x not in ("bin", "obj")]
    for f in sorted(files):
        if not f.endswith(".cs"):
            continue
        path = os.path.join(d, f)
        thread_static_next = False
        for no, line in enumerate(open(path, encoding="utf-8"), 1):
            s = line.strip()
            if s.startswith("//"):
                continue
            if s == "[ThreadStatic]":
                thread_static_next = True
                continue
            m = field.match(line)
            ts = thread_static_next or bool(m and m.group(1))
            thread_static_next = False
            if not m or " const " in s or "class " in s or " operator " in s or "(" in s.split("=")[0].split("{")[0]:
                continue
            readonly, event, typ, rest = m.group(2), m.group(3), m.group(4).strip(), m.group(6)
            if rest.startswith("{") and not re.search(r"\bset\s*;|\binit\s*;", rest):
                continue  # get-only auto-property: assigned once
            if ts:
                kind = "thread-static"
            elif readonly:
                if not collection.match(typ):
                    continue
                kind = "readonly collection"
            else:
                kind = "mutable"
            folder = os.path.relpath(path, root).split(os.sep)[:2]
            rows.append((kind, "/".join(folder), f"{os.path.relpath(path, root)}:{no}", s[:100]))
for kind, folder, where, text in rows:
    print(f"{kind:20} {where:50} {text}")
print()
for (kind, folder), n in sorted(collections.Counter((r[0], r[1]) for r in rows).items()):
    print(f"{n:4}  {kind:20} {folder}")
for kind, n in sorted(collections.Counter(r[0] for r in rows).items()):
    print(f"{n:4}  {kind} in all")
