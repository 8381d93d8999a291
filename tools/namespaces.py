#!/usr/bin/env python3
"""Namespaces follow folders: the project's root namespace + the folder path in PascalCase
(src/Platform/Core -> Popforge.Platform.Core, tests/Game.Tests/Play -> Popforge.Game.Tests.Play).

src/Game and src/Sdk are outside the rule: the game is one namespace (Popforge.Game, plus NerlOutline and
NerlDarkest for its two effects) and the SDK keeps the namespaces its users call (Orvanto, Orvanto.Internal.*,
Orvanto.GRDP).

Run from the repository root after adding or moving a folder: `python3 tools/namespaces.py`. It rewrites the
namespace line of every file out of place, drops `using` lines of namespaces that no longer exist, rewrites
qualified names (Popforge.Platform.Engine -> Popforge.Platform.Core.Engine) and writes each project's
Namespaces.g.props: a global using of every namespace the project can see, so a file needs no using line for
the game's own code. Desktop.Tests' NamespacePolicyTests fails when a file or a props file is out of date."""
import os, re, sys, subprocess
root = sys.argv[1] if len(sys.argv) > 1 else '.'
os.chdir(root)
# Folders whose namespace would hide a type every file uses (System.Console) get another name first.
RENAMES = [('src/Platform/Console', 'src/Platform/DevTools'), ('tests/Platform.Tests/Console', 'tests/Platform.Tests/DevTools'),
           ('tests/Sdk.Tests/Console', 'tests/Sdk.Tests/TesterConsole'),
           # the game's holder type is `Weapons`: its tests' folder must not become a namespace of that name
           ('tests/Game.Tests/Weapons', 'tests/Game.Tests/WeaponHandling')]
for a, b in RENAMES:
    if os.path.isdir(a):
        subprocess.run(['git', 'mv', a, b], check=True)
PROJ = {'src/Platform':'Popforge.Platform','src/Services':'Popforge.Services','src/Desktop':'Popforge.Desktop','bench':'Popforge.Bench'}
for t in os.listdir('tests'):
    if os.path.isdir('tests/'+t): PROJ['tests/'+t] = 'Popforge.'+t
def pascal(p): return p[0].upper()+p[1:]
files = {}
for proj, rootns in PROJ.items():
    for dp, dn, fn in os.walk(proj):
        dn[:] = [d for d in dn if d not in ('bin','obj')]
        for f in fn:
            if f.endswith('.cs'):
                rel = os.path.relpath(dp, proj)
                ns = rootns if rel == '.' else rootns + '.' + '.'.join(pascal(x) for x in rel.split(os.sep))
                files[os.path.join(dp,f)] = ns
# type -> new namespace, old namespace -> set(new)
nsre = re.compile(r'^namespace\s+([\w.]+)\s*(;|\{|$)', re.M)
typere = re.compile(r'^(?:\s*(?:public|internal|static|sealed|abstract|partial|readonly|ref|file|unsafe)\s+)*(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?|delegate\s+[\w<>\[\],?. ]+?)\s+(\w+)', re.M)
typens = {}; oldnew = {}; changed = 0
for p, ns in files.items():
    s = open(p).read()
    m = nsre.search(s)
    if not m: continue
    old = m.group(1)
    for t in typere.findall(s): typens.setdefault((old, t), ns)
    oldnew.setdefault(old, set()).add(ns)
    if old != ns:
        s = s[:m.start(1)] + ns + s[m.end(1):]
        open(p,'w').write(s); changed += 1
# every old namespace that is now a different set of namespaces
oldnames = sorted(oldnew, key=len, reverse=True)
allnew = sorted({ns for ns in files.values()})
def fix_text(s):
    # using directives of old namespaces -> drop (global usings cover them)
    def using_sub(m):
        n = m.group(2)
        if n in oldnew and oldnew[n] != {n}: return ''
        return m.group(0)
    s = re.sub(r'^(using\s+(?:static\s+)?)([\w.]+);[ \t]*\n', using_sub, s, flags=re.M)
    # qualified references Old.Ns.Type -> New.Ns.Type
    def qual_sub(m):
        n, t = m.group(1), m.group(2)
        if (n, t) in typens: return typens[(n, t)] + '.' + t
        return m.group(0)
    pat = r'\b(' + '|'.join(re.escape(o) for o in oldnames if o.startswith('Popforge')) + r')\.(\w+)'
    out = []
    for line in s.split('\n'):
        if not re.match(r'\s*namespace\s|\s*using\s+(static\s+)?[\w.]+\s*;', line):
            line = re.sub(pat, qual_sub, line)
            line = re.sub(r'(?<![\w.])Platform\.(\w+)', lambda m: typens[('Popforge.Platform', m.group(1))] + '.' + m.group(1) if ('Popforge.Platform', m.group(1)) in typens else m.group(0), line)
        out.append(line)
    return '\n'.join(out)
for dp, dn, fn in os.walk('.'):
    dn[:] = [d for d in dn if d not in ('bin','obj','.git')]
    for f in fn:
        if f.endswith('.cs'):
            p = os.path.join(dp,f); s = open(p).read(); t = fix_text(s)
            if t != s: t = t.lstrip('\n')
            if t != s: open(p,'w').write(t)
# global usings per project: every namespace of the projects it may see (its own and the ones it references)
refs = {}
for proj in list(PROJ) + ['src/Game','src/Sdk']:
    cs = [f for f in os.listdir(proj) if f.endswith('.csproj')]
    if not cs: continue
    txt = open(os.path.join(proj, cs[0])).read()
    rs = set(re.findall(r'ProjectReference Include="([^"]+)"', txt))
    refs[proj] = ([os.path.normpath(os.path.join(proj, os.path.dirname(r))) for r in rs], cs[0])
def closure(p, seen=None):
    seen = seen or set()
    if p in seen: return seen
    seen.add(p)
    for r in refs.get(p, ([],''))[0]: closure(r, seen)
    return seen
for proj, (rs, csname) in refs.items():
    visible = closure(proj)
    nss = sorted({ns for f, ns in files.items() for v in visible if f.startswith(v + '/')} )
    for inc in re.findall(r'Compile Include="([^"]+\.cs)"', open(os.path.join(proj, csname)).read()):
        linked = os.path.normpath(os.path.join(proj, inc))
        if linked in files: nss = sorted(set(nss) | {files[linked]})
    path = os.path.join(proj, 'Namespaces.g.props')
    body = '<!-- Written by tools/namespaces.py: every namespace of this project and of the projects it references. Do not edit. -->\n<Project>\n  <ItemGroup>\n' + ''.join(f'    <Using Include="{n}" />\n' for n in nss) + '  </ItemGroup>\n</Project>\n'
    open(path,'w').write(body)
    cp = os.path.join(proj, csname); txt = open(cp).read()
    if 'Namespaces.g.props' not in txt:
        txt = txt.replace('</Project>', '  <Import Project="Namespaces.g.props" />\n</Project>')
        open(cp,'w').write(txt)
print('namespace lines rewritten:', changed)
