using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// One wreck of the scrap yard: a worker takes it, beats its hit points down and gets a big
/// battery each time they are used up. A wreck never worked has 0 hit points until taken.
/// </summary>
public sealed class ScrapPointView
{
    public const float HIT_SCALE = 1.1f;
    public const float HIT_TIME = 0.12f;
    public const float GROW_TIME = 0.25f;

    public readonly GameObject ItemGO;
    public readonly Transform? modelTr;
    public bool inUse;
    public float curHP;
    public int maxHP = 15;
    public SequenceHandle sequence;

    public ScrapPointView(GameObject itemGO)
    {
        ItemGO = itemGO;
        modelTr = itemGO.Transform.Find("Scrap/model");
    }

    public Vector3 Position => ItemGO.Transform.Position;

    /// <summary>Frees the wreck with full hit points.</summary>
    public void Clear()
    {
        inUse = false;
        curHP = maxHP;
    }

    public void Hurt(float damage) => curHP = MathF.Max(curHP - damage, 0f);

    /// <summary>The wreck squashes under a blow: up to 1.1 and back in 0.12 s each; a blow cut short snaps back to 1.</summary>
    public void PlayAnim()
    {
        StopAnim();
        if (modelTr is null) return;
        sequence = PooledTweens.Sequence()
            .Append(modelTr.TweenScale(HIT_SCALE, HIT_TIME))
            .Append(modelTr.TweenScale(1f, HIT_TIME));
    }

    public void StopAnim()
    {
        sequence.Kill();
        sequence = default;
        if (modelTr is not null) modelTr.LocalScale = Vector3.One;
    }

    /// <summary>A new big battery at the wreck, growing in; the worker takes it onto its back.</summary>
    public ResView? SpawnResView()
    {
        var go = ObjectPool.Instance.Get(ResView.POOL_PATH, ResView.TemplateName(WorldResType.BigBattery), ItemGO.Transform);
        if (go is null) return null;
        var res = go.AddMissingComponent<ResView>();
        res.Init(WorldResType.BigBattery, 0f);
        res.waitToProduct = WorldResType.BigBattery;
        res.Transform.Position = ItemGO.Transform.Position;
        res.GrowIn(GROW_TIME);
        return res;
    }
}
