using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;
using Burrowkeeps.Engine.UI;
using static Burrowkeeps.Game.UIKit;

namespace Burrowkeeps.Game;

/// <summary>
/// Templates of the world's services and the tutorial: the tap hand ("Other/Click"), the dialogue
/// window, and the trees "BD/Tutorial" and "BD/Defense".
/// </summary>
public static class ServiceTemplates
{
    public const string ClickPath = "Prefab/Other/Click";
    public const string CarFolder = "Prefab/Car/";

    private static bool s_registered;

    public static void Register()
    {
        if (s_registered && Resources.IsRegistered("BD/" + TutorialTrees.Tutorial)) return;
        s_registered = true;
        TutorialTrees.Register();
        foreach (var f in Furniture.ForRoom("Room_Garage"))
        {
            if (f.Name != "car") continue;
            for (int k = 0; k < f.Steps.Count; k++)
            {
                var step = f.Steps[k];
                // Its own mesh: the parked model's is merged into the garage's batch.
                string key = "Car/car_" + k;
                Resources.RegisterTemplate(CarFolder + GarageView.CAR_PREFIX + (k + 1), go =>
                {
                    // The model's nose points along +x; a driving car faces along its path.
                    var body = WorldArt.Part(go, "body", key, Vector3.Zero, b => Shape.AddAll(b, step));
                    body.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
                });
            }
        }
    }

    /// <summary>The windows' part: called with the other window templates.</summary>
    public static void RegisterUI()
    {
        Resources.RegisterTemplate<RectTransform>(ClickPath, Click);
    }

    /// <summary>A pointing hand that taps: it bobs towards what it points at.</summary>
    private static void Click(GameObject go)
    {
        go.GetRect().SizeDelta = new Vector2(120, 120);
        var hand = Icon(go.Transform, "hand", KIT, "hand", Center, new Vector2(0, -30), 120);
        hand.RaycastTarget = false;
        var tap = hand.GameObject.AddComponent<IdleMotion>();
        tap.kind = IdleMotion.Kind.Bob;
        tap.amount = 14f;
        tap.period = 0.8f;
    }
}

/// <summary>The tutorial's tree and, until the workers' fighting job comes, the "Defense" job it gives.</summary>
public static class TutorialTrees
{
    public const string Tutorial = "Tutorial";
    public const string Defense = "Defense";

    public static void Register()
    {
        BehaviourTreeAsset.Register(Tutorial, static b => b
            .Sequence().Task<T_DefeatZombie>().Task<T_StartBuild>().Task<T_CameraZoom>().End());
        // The worker holds its ground while zombies are about, then goes back to its chooser.
        HumanTrees.Register(Defense, static t => t.B.Sequence().Use<HoldWhileZombies>().Use<LeaveJob>().End());
    }
}

/// <summary>
/// Stands the human where it is while the world has living zombies, firing its drawn gun at the
/// nearest one in range: until the workers' own fighting job comes, this is what lets the
/// tutorial's zombie step end (it waits for its zombies to be down).
/// </summary>
public sealed class HoldWhileZombies : BaseHumanAction
{
    public const float SHOT_INTERVAL = 0.6f, SHOT_RANGE = 25f;
    public const int SHOT_DAMAGE = 20;

    private float m_sinceShot;

    public override void OnStart()
    {
        base.OnStart();
        m_sinceShot = 0f;
    }

    public override TaskResult OnUpdate()
    {
        var zombies = ZombieViewMgr.Instance;
        if (zombies.curZombieCount <= 0) return TaskResult.Success;
        m_sinceShot += FrameTime.DeltaTime;
        if (humanView is null || m_sinceShot < SHOT_INTERVAL) return TaskResult.Running;
        var self = humanView.Transform;
        var target = zombies.GetNearestZombie(self.Position, false, false);
        if (target is null || Vector3.Distance(target.Transform.Position, self.Position) > SHOT_RANGE) return TaskResult.Running;
        m_sinceShot = 0f;
        var aim = target.Transform.Position - self.Position;
        aim.Y = 0f;
        if (aim.LengthSquared() > 1e-6f) self.Rotation = MathX.LookRotation(Vector3.Normalize(aim), Vector3.UnitY);
        humanView.animator?.SetTrigger(FigureControllers.Shot);
        target.Hurt(SHOT_DAMAGE);
        return TaskResult.Running;
    }
}
