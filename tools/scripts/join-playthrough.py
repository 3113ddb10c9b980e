#!/usr/bin/env python3
# Joins the zones' spawn scripts into tools/scripts/playthrough/full.txt, the whole game from boot to the title
# after the ending. Each zone's events are shifted to the frame its zone is entered in the joined run (found by
# running the game headless, so build it first: dotnet build src/Waketrail). Run from the repository root:
#   python3 tools/scripts/join-playthrough.py
import subprocess, tempfile, re, os, sys
DLL='src/Waketrail/bin/Debug/net10.0/waketrail.dll'
def run(args, script_text, frames):
    d=tempfile.mkdtemp()
    sp=os.path.join(d,'s.txt'); open(sp,'w').write(script_text)
    log=os.path.join(d,'log.txt')
    subprocess.run(['dotnet',DLL,'--headless','--seed','1','--data-dir',d,'--input',sp,'--frames',str(frames),'--log',log]+args,stdout=subprocess.DEVNULL,stderr=subprocess.DEVNULL)
    return open(log).read() if os.path.exists(log) else ''
def enter_frame(args, script_text, scene, hi):
    pat='QV.%s_'%scene
    def has(n):
        t=run(args,script_text,n)
        return re.search(r'QV\.%s_+Enter'%scene, t) is not None
    if not has(hi): raise SystemExit(f'{scene} never entered within {hi}')
    lo=0
    while hi-lo>1:
        mid=(lo+hi)//2
        if has(mid): hi=mid
        else: lo=mid
    return hi  # smallest frame count whose run logs the Enter: entered in frame hi-1
def events(name):
    ev=[]
    for line in open(f'tools/scripts/playthrough/{name}'):
        s=line.strip()
        if not s or s.startswith('#'): continue
        f,rest=s.split(None,1)
        if rest.strip()=='quit': continue
        ev.append((int(f),rest))
    return ev
zones=['Zone01','Zone02','Zone03','Zone04','Zone05','Zone99']
nxt={'Zone01':'Zone02','Zone02':'Zone03','Zone03':'Zone04','Zone04':'Zone05','Zone05':'Zone99','Zone99':'Zone00'}
S=enter_frame([], '', 'Zone01', 2000)
print('boot: Zone01 entered by frame',S, file=sys.stderr)
full=[]
for z in zones:
    scr=open(f'tools/scripts/playthrough/{z}-spawn.txt').read()
    s=enter_frame(['--scene',z], scr, z, 50)
    E=enter_frame(['--scene',z], scr, nxt[z], 6000)
    Snext=S+(E-s)
    held=set()
    full.append(f'# {z}: entered by frame {S}; its spawn script, shifted by {S-s}')
    for f,rest in events(f'{z}-spawn.txt'):
        F=S+(f-s)
        if F>=Snext-2: continue
        m=re.match(r'key (down|up) (\w+)',rest)
        if m:
            (held.add if m.group(1)=='down' else held.discard)(m.group(2))
        full.append(f'{F} {rest}')
    for k in sorted(held): full.append(f'{Snext-2} key up {k}')
    print(z, 'entered', S, 'next', nxt[z], 'at', Snext, file=sys.stderr)
    S=Snext
# Zone00 then the title: find the title's entry after the ending
text='\n'.join(full)+'\n'
T=enter_frame([], text, 'Zone00', S+200)
print('Zone00 at', T, file=sys.stderr)
head="""# The whole game from boot: the intro, the title, every zone by its spawn script (each shifted to the frame
# its zone is entered in this run), the ending and the vista, until the title is back.
# Made by joining the zones' spawn scripts; rebuild it when one of them changes.
# expect: Zone00
"""
out=head+text+f'{T+1800} quit\n'
open('tools/scripts/playthrough/full.txt','w').write(out)
