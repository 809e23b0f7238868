#!/usr/bin/env python3
"""Lists, per source folder, the other folders whose types it uses, and the pairs that use each other.

A use is a type name declared in another folder, appearing outside comments and strings in a file that
can see that folder's namespace (its own namespace or a parent of it, a using, or a name written out), or a
member of an extension block declared there (runtime.Input, scene.Physics) read in such a file.
Run from the repository root: tools/folder-deps.py [--level N] [--why A B]
  --level N  groups folders by their first N parts under src (2: Game/Play takes in Game/Play/Hud)
  --why A B  prints the files of folder A and the names they use from folder B
"""
import glob, os, re, sys
from collections import defaultdict

DECL = re.compile(r'^(?:(?:public|internal|static|sealed|abstract|partial|readonly|file|ref)\s+)*'
                  r'(?:class|struct|record(?:\s+struct|\s+class)?|enum|interface)\s+([A-Za-z_]\w*)', re.M)
DELEGATE = re.compile(r'^(?:(?:public|internal)\s+)?delegate\s+[\w<>\[\]?,\s]+?\s+([A-Za-z_]\w*)\s*[<(]', re.M)
NOISE = re.compile(r'//[^\n]*|/\*.*?\*/|\$?@\$?"(?:[^"]|"")*"|\$?"(?:\\.|[^"\\\n])*"|\'(?:\\.|[^\'\\])\'', re.S)


def quiet(match):
    """A comment or literal as blanks; an interpolated string keeps the code in its holes."""
    text = match.group(0)
    return ' ' + ' '.join(re.findall(r'\{([^{}]*)\}', text)) + ' ' if text.startswith(('$', '@$')) else ' '
NAMESPACE = re.compile(r'^namespace ([\w.]+);', re.M)
EXTENSION = re.compile(r'^\s*extension\s*\([^)]*\)\s*\{(.*?)^    \}', re.M | re.S)
EXTENSION_MEMBER = re.compile(r'^\s*public\s+(?:static\s+)?[\w<>\[\]?,.\s]+?\s+([A-Za-z_]\w*)\s*(?:=>|\{|\(|<)', re.M)
USING = re.compile(r'^using (?:static )?([\w.]+);', re.M)


def folder_key(path, level):
    parts = os.path.dirname(path).split(os.sep)[1:]  # drop "src"
    return '/'.join(parts[:level]) if level else '/'.join(parts)


def main(argv):
    level = int(argv[argv.index('--level') + 1]) if '--level' in argv else 0
    why = argv[argv.index('--why') + 1:argv.index('--why') + 3] if '--why' in argv else None
    files = [f for f in glob.glob('src/**/*.cs', recursive=True) if '/obj/' not in f and '/bin/' not in f]
    text = {f: open(f, encoding='utf-8').read() for f in files}
    declared = defaultdict(set)  # type name -> namespaces declaring it
    extended = defaultdict(set)  # extension member name -> namespaces declaring it
    ns_folder = {}               # namespace -> folder key
    for f, t in text.items():
        m = NAMESPACE.search(t)
        if not m:
            continue
        ns_folder[m.group(1)] = folder_key(f, level)
        for name in DECL.findall(t) + DELEGATE.findall(t):
            declared[name].add(m.group(1))
        for block in EXTENSION.findall(NOISE.sub(quiet, t)):
            for name in EXTENSION_MEMBER.findall(block):
                extended[name].add(m.group(1))
    uses = defaultdict(lambda: defaultdict(set))  # folder -> other folder -> {(file, name)}
    for f, t in text.items():
        m = NAMESPACE.search(t)
        own = m.group(1) if m else ''
        visible = set(USING.findall(t))
        parts = own.split('.')
        visible.update('.'.join(parts[:i]) for i in range(1, len(parts) + 1))
        body = NOISE.sub(quiet, t)
        visible.update(re.findall(r'\b(GateRally(?:\.\w+)*)\.\w+', body))
        # A namespace named from inside a parent of it (Options.OptionsScreen within GateRally.Game.Play).
        for ns in ns_folder:
            for i in range(1, len(parts) + 1):
                prefix = '.'.join(parts[:i]) + '.'
                if ns.startswith(prefix) and re.search(r'\b' + re.escape(ns[len(prefix):]) + r'\.\w', body):
                    visible.add(ns)
        here = folder_key(f, level)
        # A name after a dot is a member (options.GhostCar) unless the dot follows a namespace's name.
        tails = {part for ns in ns_folder for part in ns.split('.')}
        names = defaultdict(set)  # name -> the namespace tails it is written after (None: written bare)
        for m in re.finditer(r'\b[A-Za-z_]\w*', body):
            before = re.search(r'(\w*)\s*\.\s*$', body[max(0, m.start() - 80):m.start()])
            if before is None or before.group(1) in tails:
                names[m.group(0)].add(before.group(1) if before else None)
        for name, after in names.items():
            for ns in declared.get(name, ()):
                there = ns_folder[ns]
                named = None in after or any(ns.endswith('.' + tail) for tail in after)
                if named and ns in visible and there != here:
                    uses[here][there].add((f, name))
        code = re.sub(r'^(?:using|namespace)\b[^\n]*', ' ', body, flags=re.M)
        for name, spaces in extended.items():
            for ns in spaces:
                there = ns_folder[ns]
                if ns in visible and there != here and re.search(r'\.\s*' + re.escape(name) + r'\b', code):
                    uses[here][there].add((f, '.' + name))
    if why:
        for f, name in sorted(uses[why[0]][why[1]]):
            print(f'{f}: {name}')
        return
    for here in sorted(set(ns_folder.values())):
        print(f'{here or "(src)"} -> {", ".join(sorted(uses[here])) or "-"}')
    pairs = sorted({tuple(sorted((a, b))) for a in uses for b in uses[a] if a in uses[b]})
    print('\nboth ways:' if pairs else '\nboth ways: none')
    for a, b in pairs:
        print(f'  {a} <-> {b}')
    rings = [ring for ring in strong_components(uses) if len(ring) > 2]
    print('rings of three or more:' if rings else 'rings of three or more: none')
    for ring in rings:
        print(f'  {", ".join(sorted(ring))}')


def strong_components(uses):
    """Folders that reach each other through the uses (Tarjan's algorithm)."""
    index, low, stack, on, found = {}, {}, [], set(), []

    def visit(v):
        index[v] = low[v] = len(index)
        stack.append(v)
        on.add(v)
        for w in uses.get(v, ()):
            if w not in index:
                visit(w)
                low[v] = min(low[v], low[w])
            elif w in on:
                low[v] = min(low[v], index[w])
        if low[v] == index[v]:
            ring = set()
            while True:
                w = stack.pop()
                on.discard(w)
                ring.add(w)
                if w == v:
                    break
            found.append(ring)

    for v in list(uses):
        if v not in index:
            visit(v)
    return found


if __name__ == '__main__':
    main(sys.argv[1:])
