namespace Featherstorm.Game.Content.Music;

public static partial class Soundtrack
{
    /// <summary>The night theme of a run (loops; the day theme's chords and length).</summary>
    public const string NightText = """
        # Night: the same chords at the same tempo, hushed. A triangle flute with a slow vibrato, a soft pad, plucks
        # that echo into the dark, and long bass notes.
        gain 0.57
        tempo 140
        echo 0.75 0.45
        instrument lead  triangle attack=0.04 decay=0.3 sustain=0.7 release=0.35 volume=0.26 vibrato=0.2 vdelay=0.25 rate=4.5 echo=0.4
        instrument pad   triangle attack=0.6 decay=0.5 sustain=0.8 release=0.8 volume=0.06 lowpass=1500
        instrument pluck square duty=0.5 attack=0.002 decay=0.25 sustain=0 release=0.1 volume=0.07 lowpass=1800 echo=0.6
        instrument bass  triangle attack=0.05 sustain=0.9 release=0.3 volume=0.28

        pattern a1
        lead   F#4*8 A4*8 | E4*12 C#4*4 | D4*8 F#4*8 | B3*12 .*4
        pad    F#4*16 | C#5*16 | D5*16 | B4*16
        pad    A4*16 | E5*16 | F#5*16 | D5*16
        pluck  D4*2 A4*2 D5*2 F#5*2 .*8 | A4*2 E5*2 A5*2 C#6*2 .*8 | B4*2 F#5*2 B5*2 D6*2 .*8 | G4*2 D5*2 G5*2 B5*2 .*8
        bass   D2*16 | A2*16 | B2*16 | G2*16

        pattern a2
        lead   A4*8 F#4*4 A4*4 | C#5*12 .*4 | B4*8 D5*4 B4*4 | A4*16
        pad    F#4*16 | C#5*16 | B4*16 | C#5*16
        pad    A4*16 | E5*16 | D5*16 | E5*16
        pluck  D4*2 A4*2 D5*2 F#5*2 .*8 | A4*2 E5*2 A5*2 C#6*2 .*8 | G4*2 D5*2 G5*2 B5*2 .*8 | A4*2 E5*2 A5*2 C#6*2 .*8
        bass   D2*16 | A2*16 | G2*16 | A2*16

        pattern b1
        lead   G4*8 B4*8 | D5*12 B4*4 | A4*8 F#4*8 | E4*16
        pad    G4*16 | B4*16 | F#4*16 | C#5*16
        pad    B4*16 | D5*16 | A4*16 | E5*16
        pluck  E4*2 B4*2 E5*2 G5*2 .*8 | G4*2 D5*2 G5*2 B5*2 .*8 | D4*2 A4*2 D5*2 F#5*2 .*8 | A4*2 E5*2 A5*2 C#6*2 .*8
        bass   E2*16 | G2*16 | D2*16 | A2*16

        pattern b2
        lead   B4*8 G4*8 | D5*8 B4*8 | C#5*8 E5*8 | A4*12 .*4
        pad    G4*16 | B4*16 | C#5*16 | C#5*16
        pad    B4*16 | D5*16 | E5*16 | E5*16
        pluck  E4*2 B4*2 E5*2 G5*2 .*8 | G4*2 D5*2 G5*2 B5*2 .*8 | A4*2 E5*2 A5*2 C#6*2 .*8 | A4*2 E5*2 A5*2 C#6*2 .*8
        bass   E2*16 | G2*16 | A2*16 | A2*16

        order a1 a2 b1 b2
        """;
}
