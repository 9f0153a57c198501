namespace Burrowkeeps.Game;

/// <summary>What a human is doing; zombies and defenders read it (Dead excludes a target).</summary>
public enum HumanState
{
    Idle = 0,
    Move = 1,
    OnMeshLink = 2,
    CallRes = 3,
    Interact = 4,
    Defense = 5,
    Queue = 6,
    Dead = 7,
}

/// <summary>The numbers the human views share, so workers, residents and their tasks agree.</summary>
public static class CharConst
{
    /// <summary>Whether two points lie within a range of each other on the flat (heights ignored): range checks measure so.</summary>
    public static bool WithinFlat(System.Numerics.Vector3 a, System.Numerics.Vector3 b, float range)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz <= range * range;
    }

    /// <summary>The distance of two points on the flat (heights ignored).</summary>
    public static float FlatDistance(System.Numerics.Vector3 a, System.Numerics.Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Walking speed at multiplier 1.</summary>
    public const float BASE_SPEED = 5f;
    public const float ANIM_SPEED_MUL = 1.25f;
    public const float CHASE_TARGET_REFRESH_RANGE = 0.5f;
    public const float TARGET_SWITCH_DISTANCE_THRESHOLD = 1f;
    public const float INJURED_SPEED_MUL = 0.75f;
    public const float RECOVER_TIME = 10f;
    public const int RECOVER_HP = 2;
    public const float INTERACT_TIME = 5f;
    public const float INJURED_INTERACT_TIME = 10f;
    public const float WORKER_IDLE_TIME = 2f;
    public const float RESIDENT_IDLE_TIME = 5f;
    public const float STUCK_CHECK_TIME = 5f;
    public const float STUCK_SPEED = 0.1f;
    public const string COIN_ICON = "Window/money02_black";
    public const string HEAL_FX = "healFXOnce";
    public const string HUMAN_POOL = "Human";

    /// <summary>The physics layer of the people's bodies, named at start-up.</summary>
    public const int HUMAN_LAYER = 8;
    public const string HUMAN_LAYER_NAME = "Human";
    public const string BD_POOL = "BD";
}
