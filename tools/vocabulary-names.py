#!/usr/bin/env python3
"""Marks the members the build's naming rules refuse as the game's fixed vocabulary.

Run after `dotnet build` reports IDE1006 for names that must stay as they are (the level and
configuration files' field names, save keys and the bridge's names): it puts the suppression
attribute on each reported member. Review the diff: a name that is simply wrong should be renamed.
"""
import re
import subprocess
import sys

ATTR = '[SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]'
USING = "using System.Diagnostics.CodeAnalysis;"

out = subprocess.run(["dotnet", "build", *sys.argv[1:]], capture_output=True, text=True).stdout
hits = {}
for m in re.finditer(r"^(\S+\.cs)\((\d+),\d+\): error IDE1006", out, re.M):
    hits.setdefault(m.group(1), set()).add(int(m.group(2)))

for path, lines in hits.items():
    src = open(path).read().split("\n")
    for n in sorted(lines, reverse=True):
        decl = src[n - 1]
        indent = decl[: len(decl) - len(decl.lstrip())]
        if src[n - 2].strip() != ATTR:
            src.insert(n - 1, indent + ATTR)
    if USING not in src:
        src.insert(0, USING)
        if not src[1].startswith("using "):
            src.insert(1, "")
    open(path, "w").write("\n".join(src))
    print(f"{path}: {len(lines)} name(s)")
