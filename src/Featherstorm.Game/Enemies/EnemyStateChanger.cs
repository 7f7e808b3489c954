using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Enemies;

/// <summary>
/// Makes the enemy mix harder as the score grows: at score thresholds it gives four enemy templates new spawn
/// limits and the fast parrot a new speed. It edits the templates, so every later clone and every spawner draw
/// sees the change while enemies already flying keep their values. Templates outlive the scene, so each run
/// starts by putting them back to their start-of-run values.
/// </summary>
public sealed class EnemyStateChanger : Component
{
    public Enemy? normalParrot;
    public int normalParrotOriginalSpawnLimit;
    public int normalParrotMidGameSpawnLimit;
    public int normalScoreRequiredToChangeLimit;

    public Enemy? fastParrot;
    public float fastParrotOriginalSpeed;
    public float fastParrotNewSpeed;
    public int fastParrotScoreRequiredToChangeSpeed;

    public Enemy? bigParrot;
    public int bigParrotOriginalSpawnLimit;
    public int bigParrotMidGameSpawnLimit;
    public int bigParrotLateGameSpawnLimit;
    public int bigMidScoreRequiredToChangeLimit;
    public int bigLateScoreRequiredToChangeLimit;

    public Enemy? fluffCannon;
    public int fluffCannonOriginalSpawnLimit;
    public int fluffCannonMidGameSpawnLimit;
    public int fluffCannonLateGameSpawnLimit;
    public int fluffMidScoreRequiredToChangeLimit;
    public int fluffLateScoreRequiredToChangeLimit;

    public Enemy? armorParrot;
    public int armorParrotOriginalSpawnLimit;
    public int armorParrotLateGameSpawnLimit;
    public int armorLateScoreRequiredToChangeLimit;

#pragma warning disable IDE1006 // the names the rest of the game reads
    /// <summary>The difficulty steps of the game this thread runs.</summary>
    public static EnemyStateChanger? instance { get => GameSession.Current.Enemies.StateChanger; set => GameSession.Current.Enemies.StateChanger = value; }
#pragma warning restore IDE1006

    protected override void Start()
    {
        if (!instance.Exists()) instance = this;
        else Destroy(this);

        fluffCannon?.setSpawnLimit(fluffCannonOriginalSpawnLimit);
        normalParrot?.setSpawnLimit(normalParrotOriginalSpawnLimit);
        setFastParrotSpeed(fastParrotOriginalSpeed);
        bigParrot?.setSpawnLimit(bigParrotOriginalSpawnLimit);
        armorParrot?.setSpawnLimit(armorParrotOriginalSpawnLimit);
    }

    /// <summary>
    /// Applies every threshold the score has reached. Called on each scoring kill before its points are added,
    /// so a threshold takes effect one kill after the score reaches it. Where a mid and a late stage both pass,
    /// the late value is written last and wins.
    /// </summary>
    public void changeDifficulty()
    {
        var s = ScoreManager.currentScore;
        if (s >= fluffMidScoreRequiredToChangeLimit) fluffCannon?.setSpawnLimit(fluffCannonMidGameSpawnLimit);
        if (s >= fluffLateScoreRequiredToChangeLimit) fluffCannon?.setSpawnLimit(fluffCannonLateGameSpawnLimit);
        if (s >= normalScoreRequiredToChangeLimit) normalParrot?.setSpawnLimit(normalParrotMidGameSpawnLimit);
        if (s >= bigMidScoreRequiredToChangeLimit) bigParrot?.setSpawnLimit(bigParrotMidGameSpawnLimit);
        if (s >= bigLateScoreRequiredToChangeLimit) bigParrot?.setSpawnLimit(bigParrotLateGameSpawnLimit);
        if (s >= fastParrotScoreRequiredToChangeSpeed) setFastParrotSpeed(fastParrotNewSpeed);
        if (s >= armorLateScoreRequiredToChangeLimit) armorParrot?.setSpawnLimit(armorParrotLateGameSpawnLimit);
    }

    private void setFastParrotSpeed(float speed) => fastParrot?.Entity.GetComponent<MoveObject>()?.setSpeed(speed);
}
