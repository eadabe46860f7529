#!/usr/bin/env python3
"""Lays out each level's own start and its landmarks over the base level (content/levels.md).

Run once from the checkout (python3 tools/lay-out-levels.py) on levels that still have the base
level's home airport: it gives a level its home airport (a prefab in place of the base's Home) and
home island, the islets it needs, a snow line, and its landmarks, each placed at the height of the
ground under it (read through tools/ground-heights.cs, so a landmark stands on the ground, and a
harbour at the waterline where its shore meets the sea). It checks that every ring still clears
the ground by 40 m. Everything here is in world metres; the terrain's islands are written in the
terrain's own coordinates.
"""
import math, re, subprocess, sys

ROOT = 'content/scenes'

# Home islands by kind: (x, z, radius, height, seed) in world metres. The runway runs along +z from z = -700.
def home_islands(kind, seed):
    if kind == 'grass':
        return [(0, -100, 1000, 26, seed)]
    if kind == 'coastal':
        # The sea along the runway's east side; its northern end on land won from the sea.
        return [(-850, -100, 1150, 50, seed)]
    if kind == 'mountain':
        # A valley between high hills, and two mountains ahead on either side of the way out.
        return [(0, -100, 950, 70, seed), (-1050, 1250, 650, 260, seed + 1), (1150, 900, 600, 200, seed + 2)]
    if kind == 'island':
        # Three low islets in a row, the sea close on both sides.
        return [(0, -550, 320, 10, seed), (0, -50, 320, 12, seed + 1), (0, 450, 300, 8, seed + 2)]
    return None

PREFAB = {'grass': 'HomeGrassStrip', 'coastal': 'HomeCoastal', 'mountain': 'HomeMountain', 'island': 'HomeIsland'}

# The home forest by kind: (x, z, radius, count, trees).
FOREST = {'island': (-150, -150, 260, 90, 'tree.palm,tree.round'), 'coastal': (-450, -300, 450, 300, None), 'mountain': (-250, -200, 500, 360, 'tree.pine')}

# Per level: home kind and seed, extra islets, snow line, landmarks (kind, x, z, yaw).
LEVELS = {
    1: dict(home='regional', landmarks=[('village', -380, 350, 10), ('turbine', 280, 150, 200), ('turbine', 300, 330, 200), ('turbine', 260, 510, 200),
                                        ('lighthouse', 330, 830, 0), ('harbour', -250, 3900, 180)]),
    2: dict(home='grass', seed=4, islets=[(-700, 2000, 220, 16, 81), (-700, 2600, 220, 16, 82)],
            landmarks=[('village', -350, 450, 0), ('bridge', -700, 2300, 0), ('lighthouse', 1230, 2830, 0), ('harbour', 1250, 5700, 180)]),
    3: dict(home='coastal', seed=9, landmarks=[('lighthouse', 350, 1150, 0), ('harbour', 150, -300, 90), ('village', -450, -100, 0)]),
    4: dict(home='island', seed=6, landmarks=[('lighthouse', -300, 900, 0), ('harbour', -150, 150, 270), ('turbine', -1380, 2900, 200), ('village', -2000, 5900, 30)]),
    5: dict(home='mountain', seed=5, snow=150, landmarks=[('village', 300, 3600, 0), ('turbine', 330, 150, 200), ('turbine', 350, 330, 200)]),
    6: dict(home='island', seed=26, landmarks=[('lighthouse', 300, 800, 0), ('turbine', -450, 3250, 200), ('turbine', -350, 3420, 200), ('turbine', -250, 3590, 200),
                                              ('village', -1100, 5600, 0), ('harbour', -300, 8200, 180)]),
    7: dict(home='regional', landmarks=[('village', 420, 300, 0), ('lighthouse', -300, 880, 0), ('harbour', -250, 5600, 180)]),
    8: dict(home='coastal', seed=28, landmarks=[('harbour', 150, 300, 90), ('turbine', -400, 300, 200), ('turbine', -420, 500, 200), ('village', -500, -200, 0),
                                               ('lighthouse', 2330, 1900, 0)]),
    9: dict(home='grass', seed=44, landmarks=[('turbine', -450, 200, 200), ('turbine', -470, 380, 200), ('turbine', -440, 560, 200), ('lighthouse', 650, 700, 0),
                                             ('village', -350, 3950, 0)]),
    10: dict(home='regional', landmarks=[('harbour', 500, -300, 90), ('lighthouse', 870, 2870, 0), ('village', 1300, 6100, 0)]),
    11: dict(home='island', seed=36, landmarks=[('lighthouse', -260, 640, 0), ('harbour', 150, -150, 90), ('village', -1100, 6700, 0)]),
    12: dict(home='coastal', seed=32, landmarks=[('village', -550, 200, 0), ('harbour', 150, -600, 90), ('lighthouse', -1950, 2700, 0)]),
    13: dict(home='grass', seed=13, landmarks=[('turbine', 450, 150, 200), ('turbine', 470, 330, 200), ('turbine', 440, 510, 200), ('village', 700, 4050, 0)]),
    14: dict(home='island', seed=46, islets=[(1500, 2450, 230, 18, 91), (1500, 3070, 230, 18, 92)],
             landmarks=[('harbour', -150, -100, 270), ('bridge', 1500, 2760, 0), ('lighthouse', 1900, 4150, 0), ('village', 3500, 5800, 20)]),
    15: dict(home='regional', landmarks=[('village', 450, 250, 0), ('lighthouse', -1000, 3050, 0), ('harbour', -1100, 7500, 180)]),
    16: dict(home='mountain', seed=51, landmarks=[('village', 330, 250, 0), ('turbine', 2900, 7000, 200), ('turbine', 2950, 7180, 200), ('turbine', 3000, 7360, 200),
                                                 ('village', 1800, 6900, 0)]),
    17: dict(home='coastal', seed=17, landmarks=[('harbour', 150, -200, 90), ('village', -500, -650, 0), ('lighthouse', -800, 4600, 0)]),
    18: dict(home='island', seed=58, landmarks=[('turbine', 380, -500, 200), ('turbine', 400, -300, 200), ('turbine', 420, -100, 200), ('lighthouse', 0, 4300, 0),
                                               ('village', -4000, 7100, 0)]),
    19: dict(home='mountain', seed=91, snow=160, landmarks=[('turbine', 1550, 2450, 200), ('turbine', 1600, 2620, 200), ('turbine', 1560, 2790, 200), ('village', 200, 3950, 0)]),
}


def heights(level, points):
    out = subprocess.run(['dotnet', 'run', 'tools/ground-heights.cs', '--', f'Level{level}'] + [f'{x:.0f},{z:.0f}' for x, z in points],
                         capture_output=True, text=True, check=True).stdout
    return [float(line.split(': ')[1].split(' ')[0]) for line in out.strip().split('\n')]


def island_line(x, z, r, h, s, at, indent):
    return f'{indent}- {{centre: [{x - at[0]:.0f}, {z - at[1]:.0f}], radius: {r}, height: {h}, seed: {s}}}'


def lay_out(level, plan):
    path = f'{ROOT}/Level{level}.yaml'
    text = open(path).read()
    if 'landmarks to fly by' in text:
        print(f'Level{level}: laid out already')
        return
    m = re.search(r'- path: Terrain\n    position: \[(-?\d+), 12, (-?\d+)\]', text)
    at = (float(m.group(1)), float(m.group(2))) if m else None
    kind = plan['home']
    if kind != 'regional':
        lines = [island_line(*i, at, '          ') for i in home_islands(kind, plan['seed'])]
        lines += [island_line(*i, at, '          ') for i in plan.get('islets', [])]
        text = re.sub(r'          - \{centre: \[-?\d+, -?\d+\], radius: 950, height: 46, seed: 3\}', '\n'.join(lines), text, count=1)
        if re.search(r'^remove: \[', text, re.M):
            text = re.sub(r'^remove: \[', 'remove: [Home, ', text, count=1, flags=re.M)
        else:
            text = text.replace('\noverrides:\n', '\nremove: [Home]\noverrides:\n', 1)
        text = text.replace('\nobjects:\n', f'\nobjects:\n  # ---- the home airport ----------------------------------------------------------------------\n  - {{prefab: {PREFAB[kind]}, name: Home, position: [0, 14, 0]}}\n', 1)
    if kind in FOREST:
        fx, fz, radius, count, trees = FOREST[kind]
        def forest(mm):
            seed = re.search(r'seed: (\d+)', mm.group(0)).group(1)
            kinds = trees or re.search(r'trees: "([^"]+)"', mm.group(0)).group(1)
            return f'  - path: HomeForest\n    position: [{fx}, 12, {fz}]\n    components:\n      - {{type: Forest, radius: {radius}, count: {count}, seed: {seed}, trees: "{kinds}"}}\n'
        text = re.sub(r'  - path: HomeForest\n    components:\n      - \{type: Forest, seed: \d+, trees: "[^"]+"\}\n', forest, text, count=1)
    if 'snow' in plan:
        text = re.sub(r'(      - type: Terrain\n(        size: .*\n)?        resolution: \d+\n)', lambda mm: mm.group(1) + f'        snowLine: {plan["snow"]}\n', text, count=1)
    open(path, 'w').write(text)

    # Landmarks at the ground's height; harbours where their shore meets the sea.
    marks = plan['landmarks']
    queries = []
    for k, x, z, yaw in marks:
        if k == 'harbour':
            d = (math.sin(math.radians(yaw)), math.cos(math.radians(yaw)))
            queries += [(x + d[0] * 10 * i, z + d[1] * 10 * i) for i in range(80)]
        else:
            queries.append((x, z))
    rings = [(float(a), float(b), float(c)) for a, b, c in re.findall(r'name: Ring\d, position: \[(-?[\d.]+), (-?[\d.]+), (-?[\d.]+)\]', text)]
    got = heights(level, queries + [(r[0], r[2]) for r in rings])
    for (x, y, z), g in zip(rings, got[len(queries):]):
        if y - 12 - g < 40:
            print(f'Level{level}: the ring at ({x:.0f}, {z:.0f}) clears the ground by only {y - 12 - g:.0f} m', file=sys.stderr)
    block = ['  # ---- landmarks to fly by ----------------------------------------------------------------']
    i = 0
    count = {}
    for k, x, z, yaw in marks:
        count[k] = count.get(k, 0) + 1
        name = {'lighthouse': 'Lighthouse', 'village': 'Village', 'turbine': 'Turbine', 'harbour': 'Harbour', 'bridge': 'Bridge'}[k] + str(count[k])
        if k == 'harbour':
            row = got[i:i + 80]
            i += 80
            d = (math.sin(math.radians(yaw)), math.cos(math.radians(yaw)))
            step = next((j for j, h in enumerate(row) if h < 0.3), 0)
            x, z = x + d[0] * 10 * max(0, step - 1), z + d[1] * 10 * max(0, step - 1)
            block.append(f'  - {{prefab: Harbour, name: {name}, position: [{x:.0f}, 12, {z:.0f}], rotation: [0, {yaw}, 0]}}')
            continue
        h = got[i]
        i += 1
        if k == 'bridge':
            block.append(f'  - {{name: {name}, position: [{x:.0f}, 12, {z:.0f}], rotation: [0, {yaw}, 0], components: [{{type: MeshRenderer, mesh: bridge}}]}}')
            continue
        least = {'lighthouse': 4, 'village': 3, 'turbine': 3}[k]
        prefab = {'lighthouse': 'Lighthouse', 'village': 'Village', 'turbine': 'WindTurbine'}[k]
        block.append(f'  - {{prefab: {prefab}, name: {name}, position: [{x:.0f}, {12 + max(h, least):.1f}, {z:.0f}], rotation: [0, {yaw}, 0]}}')
    text = open(path).read()
    text = text.replace('\nobjects:\n', '\nobjects:\n' + '\n'.join(block) + '\n', 1)
    open(path, 'w').write(text)
    print(f'Level{level}: {kind} start, {len(marks)} landmarks')


for n in (map(int, sys.argv[1:]) if len(sys.argv) > 1 else LEVELS):
    lay_out(n, LEVELS[n])
