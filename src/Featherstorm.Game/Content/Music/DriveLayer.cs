namespace Featherstorm.Game.Content.Music;

public static partial class Soundtrack
{
    /// <summary>Drums and bass that come in as the spawn rate climbs (loops with the game themes).</summary>
    public const string DriveText = """
        # Drive: drums and an eighth-note bass on the game themes' chords, faded in as the sky fills with enemies.
        gain 0.6
        tempo 140
        instrument kick   sine attack=0.001 decay=0.22 sustain=0 volume=0.5 drop=28 droptime=0.045
        instrument snare  noise attack=0.001 decay=0.14 sustain=0 volume=0.17 lowpass=6000
        instrument body   triangle attack=0.001 decay=0.08 sustain=0 volume=0.16 drop=7 droptime=0.03
        instrument hat    noise attack=0.001 decay=0.035 sustain=0 volume=0.06
        instrument drive  square duty=0.5 attack=0.002 decay=0.08 sustain=0.5 release=0.03 volume=0.11 lowpass=700

        pattern a1
        kick   C2 .*5 C2 . C2 .*7 | C2 .*5 C2 . C2 .*7 | C2 .*5 C2 . C2 .*7 | C2 .*5 C2 . C2 .*7
        snare  .*4 E8 .*7 E8 .*3 | .*4 E8 .*7 E8 .*3 | .*4 E8 .*7 E8 .*3 | .*4 E8 .*7 E8 E8 E8 E8
        body   .*4 D3 .*7 D3 .*3 | .*4 D3 .*7 D3 .*3 | .*4 D3 .*7 D3 .*3 | .*4 D3 .*7 D3 D3 D3 D3
        hat    G9 . G9 . G9 . G9 . G9 . G9 . G9 . G9 . | G9 . G9 . G9 . G9 . G9 . G9 . G9 . G9 . | G9 . G9 . G9 . G9 . G9 . G9 . G9 . G9 . | G9 . G9 . G9 . G9 . G9 . G9 . G9 . G9 .
        drive  D2*2 D2*2 D2*2 D2*2 D2*2 D2*2 D3*2 A2*2 | A2*2 A2*2 A2*2 A2*2 A2*2 A2*2 A3*2 E3*2 | B2*2 B2*2 B2*2 B2*2 B2*2 B2*2 B3*2 F#3*2 | G2*2 G2*2 G2*2 G2*2 G2*2 G2*2 G3*2 D3*2

        pattern a2
        kick   C2 .*5 C2 . C2 .*7 | C2 .*5 C2 . C2 .*7 | C2 .*5 C2 . C2 .*7 | C2 .*5 C2 . C2 .*7
        snare  .*4 E8 .*7 E8 .*3 | .*4 E8 .*7 E8 .*3 | .*4 E8 .*7 E8 .*3 | .*4 E8 .*7 E8 E8 E8 E8
        body   .*4 D3 .*7 D3 .*3 | .*4 D3 .*7 D3 .*3 | .*4 D3 .*7 D3 .*3 | .*4 D3 .*7 D3 D3 D3 D3
        hat    G9 . G9 . G9 . G9 . G9 . G9 . G9 . G9 . | G9 . G9 . G9 . G9 . G9 . G9 . G9 . G9 . | G9 . G9 . G9 . G9 . G9 . G9 . G9 . G9 . | G9 . G9 . G9 . G9 . G9 . G9 . G9 . G9 .
        drive  D2*2 D2*2 D2*2 D2*2 D2*2 D2*2 D3*2 A2*2 | A2*2 A2*2 A2*2 A2*2 A2*2 A2*2 A3*2 E3*2 | G2*2 G2*2 G2*2 G2*2 G2*2 G2*2 G3*2 D3*2 | A2*2 A2*2 A2*2 A2*2 A2*2 A2*2 A3*2 E3*2

        pattern b1
        kick   C2 .*5 C2 . C2 .*7 | C2 .*5 C2 . C2 .*7 | C2 .*5 C2 . C2 .*7 | C2 .*5 C2 . C2 .*7
        snare  .*4 E8 .*7 E8 .*3 | .*4 E8 .*7 E8 .*3 | .*4 E8 .*7 E8 .*3 | .*4 E8 .*7 E8 E8 E8 E8
        body   .*4 D3 .*7 D3 .*3 | .*4 D3 .*7 D3 .*3 | .*4 D3 .*7 D3 .*3 | .*4 D3 .*7 D3 D3 D3 D3
        hat    G9 . G9 . G9 . G9 . G9 . G9 . G9 . G9 . | G9 . G9 . G9 . G9 . G9 . G9 . G9 . G9 . | G9 . G9 . G9 . G9 . G9 . G9 . G9 . G9 . | G9 . G9 . G9 . G9 . G9 . G9 . G9 . G9 .
        drive  E2*2 E2*2 E2*2 E2*2 E2*2 E2*2 E3*2 B2*2 | G2*2 G2*2 G2*2 G2*2 G2*2 G2*2 G3*2 D3*2 | D2*2 D2*2 D2*2 D2*2 D2*2 D2*2 D3*2 A2*2 | A2*2 A2*2 A2*2 A2*2 A2*2 A2*2 A3*2 E3*2

        pattern b2
        kick   C2 .*5 C2 . C2 .*7 | C2 .*5 C2 . C2 .*7 | C2 .*5 C2 . C2 .*7 | C2 .*5 C2 . C2 .*7
        snare  .*4 E8 .*7 E8 .*3 | .*4 E8 .*7 E8 .*3 | .*4 E8 .*7 E8 .*3 | .*4 E8 .*7 E8 E8 E8 E8
        body   .*4 D3 .*7 D3 .*3 | .*4 D3 .*7 D3 .*3 | .*4 D3 .*7 D3 .*3 | .*4 D3 .*7 D3 D3 D3 D3
        hat    G9 . G9 . G9 . G9 . G9 . G9 . G9 . G9 . | G9 . G9 . G9 . G9 . G9 . G9 . G9 . G9 . | G9 . G9 . G9 . G9 . G9 . G9 . G9 . G9 . | G9 . G9 . G9 . G9 . G9 . G9 . G9 . G9 .
        drive  E2*2 E2*2 E2*2 E2*2 E2*2 E2*2 E3*2 B2*2 | G2*2 G2*2 G2*2 G2*2 G2*2 G2*2 G3*2 D3*2 | A2*2 A2*2 A2*2 A2*2 A2*2 A2*2 A3*2 E3*2 | A2*2 A2*2 A2*2 A2*2 A2*2 A2*2 A3*2 E3*2

        order a1 a2 b1 b2
        """;
}
