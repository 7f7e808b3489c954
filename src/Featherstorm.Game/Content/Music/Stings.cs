namespace Featherstorm.Game.Content.Music;

public static partial class Soundtrack
{
    /// <summary>The sting on the craft's death.</summary>
    public const string DeathText = """
        # The craft is down: a falling phrase in two voices over a low drop. Does not loop.
        loop off
        gain 0.6
        tempo 120
        echo 0.5 0.3
        instrument fall  square duty=0.25 attack=0.002 decay=0.1 sustain=0.6 release=0.25 volume=0.2 vibrato=0.3 vdelay=0.1 echo=0.4
        instrument under like=fall duty=0.5 volume=0.12
        instrument drop  triangle attack=0.002 decay=0.9 sustain=0 volume=0.4 drop=12 droptime=0.25
        instrument crash noise attack=0.001 decay=0.5 sustain=0 volume=0.12 lowpass=3000

        pattern down
        fall   A4*2 G#4*2 G4*2 F#4*2 F4*8
        under  D4*2 C#4*2 C4*2 B3*2 Bb3*8
        drop   D2*8 .*4 Bb1*4
        crash  C7 .*15

        order down
        """;

    /// <summary>The sting on a new highscore.</summary>
    public const string HighscoreText = """
        # A new best score: a rising fanfare that ends on a bright held chord. Does not loop.
        loop off
        gain 0.52
        tempo 150
        echo 0.5 0.3
        instrument fan   square duty=0.25 attack=0.002 decay=0.1 sustain=0.6 release=0.3 volume=0.2 vibrato=0.15 vdelay=0.15 echo=0.35
        instrument fan2  like=fan duty=0.5 volume=0.11
        instrument boom  triangle attack=0.002 decay=0.6 sustain=0 volume=0.35
        instrument shine noise attack=0.001 decay=0.3 sustain=0 volume=0.05

        pattern up
        fan    D5 F#5 A5 D6*3 . A5 D6*8
        fan2   A4 D5 F#5 A5*3 . F#5 A5*8
        boom   D3*4 .*2 A2*2 D2*8
        shine  .*8 G9 .*7

        order up
        """;
}
