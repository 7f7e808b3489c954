namespace Featherstorm.Game.Content.Music;

public static partial class Soundtrack
{
    /// <summary>The day theme of a run (loops; in step with the night theme and the drive layer).</summary>
    public const string DayText = """
        # Day: the run's main theme in D major. A bright quarter-width pulse sings over a sixteenth-note sparkle and a
        # bouncing triangle bass. It shares its chords, tempo and length with the night theme, so the two can be
        # crossfaded at any moment of dusk or dawn and still agree.
        gain 0.6
        tempo 140
        echo 0.75 0.3
        instrument lead  square duty=0.25 attack=0.005 decay=0.12 sustain=0.55 release=0.12 volume=0.2 vibrato=0.12 vdelay=0.18 lowpass=5200 echo=0.35
        instrument arp   square duty=0.125 attack=0.002 decay=0.09 sustain=0.25 release=0.05 volume=0.07 lowpass=4000 echo=0.25
        instrument bass  triangle attack=0.003 decay=0.1 sustain=0.8 release=0.04 volume=0.32

        pattern a1
        lead  A4*4 F#4*2 A4*2 D5*6 C#5*2 | E5*4 C#5*2 A4*2 E4*6 .*2 | F#5*4 D5*2 B4*2 D5*2 F#5*2 E5*4 | D5*2 B4*2 G4*4 A4*2 B4*2 .*4
        arp   D4*2 F#4*2 A4*2 D5*2 A4*2 F#4*2 D4*2 F#4*2 | A4*2 C#5*2 E5*2 A5*2 E5*2 C#5*2 A4*2 C#5*2 | B4*2 D5*2 F#5*2 B5*2 F#5*2 D5*2 B4*2 D5*2 | G4*2 B4*2 D5*2 G5*2 D5*2 B4*2 G4*2 B4*2
        bass  D2*3 D2 D3*2 D2*2 A2*3 A2 D3*2 D2*2 | A2*3 A2 A3*2 A2*2 E3*3 E3 A3*2 A2*2 | B2*3 B2 B3*2 B2*2 F#3*3 F#3 B3*2 B2*2 | G2*3 G2 G3*2 G2*2 D3*3 D3 G3*2 G2*2

        pattern a2
        lead  A4*4 F#4*2 A4*2 D5*4 E5*2 F#5*2 | E5*4 C#5*2 E5*2 A5*6 .*2 | G5*4 F#5*2 E5*2 D5*4 B4*4 | C#5*4 E5*4 A4*6 .*2
        arp   D4*2 F#4*2 A4*2 D5*2 A4*2 F#4*2 D4*2 F#4*2 | A4*2 C#5*2 E5*2 A5*2 E5*2 C#5*2 A4*2 C#5*2 | G4*2 B4*2 D5*2 G5*2 D5*2 B4*2 G4*2 B4*2 | A4*2 C#5*2 E5*2 A5*2 E5*2 C#5*2 A4*2 C#5*2
        bass  D2*3 D2 D3*2 D2*2 A2*3 A2 D3*2 D2*2 | A2*3 A2 A3*2 A2*2 E3*3 E3 A3*2 A2*2 | G2*3 G2 G3*2 G2*2 D3*3 D3 G3*2 G2*2 | A2*3 A2 A3*2 A2*2 E3*3 E3 A3*2 A2*2

        pattern b1
        lead  B4*2 E5*2 G5*4 F#5*2 E5*2 D5*4 | D5*2 G4*2 B4*4 D5*4 B4*4 | A4*2 D5*2 F#5*4 E5*2 D5*2 A4*4 | C#5*4 E5*4 A5*4 G5*2 E5*2
        arp   E4*2 G4*2 B4*2 E5*2 B4*2 G4*2 E4*2 G4*2 | G4*2 B4*2 D5*2 G5*2 D5*2 B4*2 G4*2 B4*2 | D4*2 F#4*2 A4*2 D5*2 A4*2 F#4*2 D4*2 F#4*2 | A4*2 C#5*2 E5*2 A5*2 E5*2 C#5*2 A4*2 C#5*2
        bass  E2*3 E2 E3*2 E2*2 B2*3 B2 E3*2 E2*2 | G2*3 G2 G3*2 G2*2 D3*3 D3 G3*2 G2*2 | D2*3 D2 D3*2 D2*2 A2*3 A2 D3*2 D2*2 | A2*3 A2 A3*2 A2*2 E3*3 E3 A3*2 A2*2

        pattern b2
        lead  G5*4 F#5*2 E5*2 B4*4 E5*4 | D5*4 B4*2 D5*2 G5*6 F#5*2 | E5*4 C#5*2 A4*2 C#5*2 E5*2 A5*4 | G5*2 F#5*2 E5*2 C#5*2 A4*8
        arp   E4*2 G4*2 B4*2 E5*2 B4*2 G4*2 E4*2 G4*2 | G4*2 B4*2 D5*2 G5*2 D5*2 B4*2 G4*2 B4*2 | A4*2 C#5*2 E5*2 A5*2 E5*2 C#5*2 A4*2 C#5*2 | A4*2 C#5*2 E5*2 A5*2 E5*2 C#5*2 A4*2 C#5*2
        bass  E2*3 E2 E3*2 E2*2 B2*3 B2 E3*2 E2*2 | G2*3 G2 G3*2 G2*2 D3*3 D3 G3*2 G2*2 | A2*3 A2 A3*2 A2*2 E3*3 E3 A3*2 A2*2 | A2*3 A2 A3*2 A2*2 E3*3 E3 A3*2 A2*2

        order a1 a2 b1 b2
        """;
}
