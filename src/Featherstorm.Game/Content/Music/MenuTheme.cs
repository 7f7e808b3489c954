namespace Featherstorm.Game.Content.Music;

public static partial class Soundtrack
{
    /// <summary>The main menu's theme (loops).</summary>
    public const string MenuText = """
        # Menu: a warm, unhurried theme in F major for the title, the shop and the boards. A round pulse melody
        # with a touch of echo over a rippling triangle and a walking bass.
        gain 0.63
        tempo 112
        echo 0.5 0.35
        instrument lead  square duty=0.5 attack=0.01 decay=0.2 sustain=0.6 release=0.2 volume=0.16 vibrato=0.15 vdelay=0.2 rate=5 lowpass=2600 echo=0.4
        instrument ripple triangle attack=0.002 decay=0.12 sustain=0.3 release=0.06 volume=0.09 echo=0.2
        instrument bass  triangle attack=0.01 decay=0.2 sustain=0.7 release=0.1 volume=0.3

        pattern m1
        lead    C5*6 A4*2 F4*4 A4*4 | D5*6 C5*2 A4*8 | Bb4*4 D5*4 F5*6 D5*2 | E5*8 G4*4 C5*4
        ripple  F4 C5 A4 C5 F5 C5 A4 C5 F4 C5 A4 C5 F5 C5 A4 C5 | D4 A4 F4 A4 D5 A4 F4 A4 D4 A4 F4 A4 D5 A4 F4 A4 | Bb4 F5 D5 F5 Bb5 F5 D5 F5 Bb4 F5 D5 F5 Bb5 F5 D5 F5 | C4 G4 E4 G4 C5 G4 E4 G4 C4 G4 E4 G4 C5 G4 E4 G4
        bass    F2*6 F2*2 C3*6 F3*2 | D2*6 D2*2 A2*6 D3*2 | Bb2*6 Bb2*2 F3*6 Bb3*2 | C2*6 C2*2 G2*6 C3*2

        pattern m2
        lead    A4*4 C5*4 F5*6 E5*2 | D5*4 F5*4 A5*4 F5*4 | G5*6 F5*2 D5*4 Bb4*4 | C5*8 E5*4 G5*4
        ripple  F4 C5 A4 C5 F5 C5 A4 C5 F4 C5 A4 C5 F5 C5 A4 C5 | D4 A4 F4 A4 D5 A4 F4 A4 D4 A4 F4 A4 D5 A4 F4 A4 | G4 D5 Bb4 D5 G5 D5 Bb4 D5 G4 D5 Bb4 D5 G5 D5 Bb4 D5 | C4 G4 E4 G4 C5 G4 E4 G4 C4 G4 E4 G4 C5 G4 E4 G4
        bass    F2*6 F2*2 C3*6 F3*2 | D2*6 D2*2 A2*6 D3*2 | G2*6 G2*2 D3*6 G3*2 | C2*6 C2*2 G2*6 C3*2

        pattern m3
        lead    F5*6 D5*2 Bb4*8 | G5*6 E5*2 C5*8 | E5*4 C5*4 A4*4 C5*4 | D5*12 .*4
        ripple  Bb4 F5 D5 F5 Bb5 F5 D5 F5 Bb4 F5 D5 F5 Bb5 F5 D5 F5 | C4 G4 E4 G4 C5 G4 E4 G4 C4 G4 E4 G4 C5 G4 E4 G4 | A4 E5 C5 E5 A5 E5 C5 E5 A4 E5 C5 E5 A5 E5 C5 E5 | D4 A4 F4 A4 D5 A4 F4 A4 D4 A4 F4 A4 D5 A4 F4 A4
        bass    Bb2*6 Bb2*2 F3*6 Bb3*2 | C2*6 C2*2 G2*6 C3*2 | A2*6 A2*2 E3*6 A3*2 | D2*6 D2*2 A2*6 D3*2

        pattern m4
        lead    Bb4*4 D5*4 G5*4 F5*4 | D5*6 F5*2 Bb5*8 | A5*4 G5*4 E5*4 C5*4 | G4*4 C5*4 E5*8
        ripple  G4 D5 Bb4 D5 G5 D5 Bb4 D5 G4 D5 Bb4 D5 G5 D5 Bb4 D5 | Bb4 F5 D5 F5 Bb5 F5 D5 F5 Bb4 F5 D5 F5 Bb5 F5 D5 F5 | C4 G4 E4 G4 C5 G4 E4 G4 C4 G4 E4 G4 C5 G4 E4 G4 | C4 G4 E4 G4 C5 G4 E4 G4 C4 G4 E4 G4 C5 G4 E4 G4
        bass    G2*6 G2*2 D3*6 G3*2 | Bb2*6 Bb2*2 F3*6 Bb3*2 | C2*6 C2*2 G2*6 C3*2 | C2*6 C2*2 G2*6 C3*2

        order m1 m2 m3 m4
        """;
}
