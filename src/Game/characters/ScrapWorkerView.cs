using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// A guard of the scrap yard: an armed worker that never enters the shelter and never loses hit
/// points. It rests at its post, holstered and facing out, and fights the zombies that come within
/// 8; hired through the ScrapWorker offer it draws its gun and fights within 10.
/// </summary>
public class ScrapWorkerView : WorkerView
{
    public const float REST_CHECK_RANGE = 8f, HIRED_CHECK_RANGE = 10f;
    public const float BACK_TO_SPAWN_RANGE = 0.5f;
    public const float RELEASE_DELAY = 0.2f;
    public const float TURN_TIME = 0.25f;
    public const float BOSS_DAMAGE_RATE = 0.006f;
    public const string GUARD_WEAPON = "gun2";

    public bool canUse;
    public ScrapAreaView? areaView;
    public Transform? spawnPoint;
    public bool inAttack;

    private TweenHandle m_turnToPost;

    /// <summary>Binds the guard to its yard and post: outside the shelter, standing on the post as it faces.</summary>
    public void SetAreaView(ScrapAreaView area, Transform point)
    {
        areaView = area;
        spawnPoint = point;
        m_inShelter = false;
        spawnPos = point.Position;
        aiPath?.Teleport(point.Position);
        Transform.Position = point.Position;
        Transform.Rotation = point.Rotation;
    }

    /// <summary>The guard wears the model of its own template ("Root/MaleChar"), kept for its whole life, and its own tree.</summary>
    public override void SetData(RefHuman row)
    {
        refHuman = row;
        humanName = row.Name;
        if (modelGO is null && Transform.Find("Root/" + HumanTemplates.MaleModel) is { } model) SetModel(model.GameObject);
        RefreshData();
        readyToDefense = true;
        if (extraBT is not null) extraBT.Enabled = true;
        SetCheckRange(REST_CHECK_RANGE);
    }

    /// <summary>How far the guard's tree looks for zombies.</summary>
    public void SetCheckRange(float range)
    {
        if (extraBT?.FindTask<CheckInZombieRange>() is { } check) check.checkRange = range;
    }

    public float GetCheckRange() => extraBT?.FindTask<CheckInZombieRange>()?.checkRange ?? REST_CHECK_RANGE;

    /// <summary>
    /// Hired: gun drawn, fights farther out. Dismissed: stops fighting and, 0.2 s later, lets go of
    /// the zombies that chased it and walks back to its post, if it still guards the same yard.
    /// </summary>
    public virtual void SetCanUse(bool on)
    {
        canUse = on;
        if (on) SetWeapon();
        else
        {
            inAttack = false;
            readyToDefense = false;
            targetZombie = null;
            var area = areaView;
            ToolMgr.DelayCallBack(() =>
            {
                if (area is null || !ReferenceEquals(areaView, area)) return;
                if (ZombieViewMgr.HasInstance) ZombieViewMgr.Instance.ClearZombieTarget(this);
                BackToSpawn();
            }, RELEASE_DELAY);
        }
        SetCheckRange(on ? HIRED_CHECK_RANGE : REST_CHECK_RANGE);
    }

    /// <summary>No regeneration: a guard's hit points never drop. A change of target makes a resting guard draw or go home.</summary>
    public override void OnUpdate()
    {
        FindZombieCD();
        TickShot(FrameTime.DeltaTime);
        bool hasTarget = targetZombie is not null;
        if (hasTarget == inAttack) return;
        inAttack = hasTarget;
        if (canUse) return;
        if (!hasTarget) BackToSpawn();
        else if (readyToDefense) SetWeapon();
    }

    public void BackToSpawn()
    {
        if (spawnPoint is null) return;
        if (System.Numerics.Vector3.Distance(Transform.Position, spawnPoint.Position) > BACK_TO_SPAWN_RANGE) SetTarget(spawnPoint.Position, null);
        else ReachTarget();
    }

    /// <summary>Back at the post, unhired: holstered, turned to face out, and the yard may offer the guards again.</summary>
    public override void ReachTarget()
    {
        base.ReachTarget();
        if (canUse) return;
        HideWeapon();
        if (spawnPoint is not null)
        {
            m_turnToPost.Kill();
            m_turnToPost = Transform.TweenRotate(spawnPoint.Rotation, TURN_TIME).SetEase(Ease.Linear);
        }
        areaView?.Refresh();
    }

    /// <summary>Holstered, a guard still counts as ready.</summary>
    public override void HideWeapon()
    {
        base.HideWeapon();
        readyToDefense = true;
    }

    /// <summary>The guard's own tree is never taken away; only a pending swap is stopped.</summary>
    public override void ClearBD()
    {
        CancelJobSwap();
    }

    public override void Recycle()
    {
        m_turnToPost.Kill();
        m_turnToPost = default;
        base.Recycle();
        m_inShelter = false;
        canUse = false;
        inAttack = false;
        areaView = null;
        spawnPoint = null;
    }

    /// <summary>A hit shows, but costs nothing.</summary>
    public override void Hurt(int damage) => base.Hurt(0);

    public override void BossHurt(int damage) => Hurt(0);

    public override int GetAttackDamage(ZombieView? zombie)
    {
        if (zombie is not null && ZombieViewMgr.HasInstance && ReferenceEquals(zombie, ZombieViewMgr.Instance.bossZombieView))
            return (int)(BOSS_DAMAGE_RATE * zombie.maxHp);
        return (int)(BASE_WEAPON_DAMAGE * weaponDamageMul);
    }

    public override void RecycleModel() { }

    public override void RefreshInjured() { }

    public override void DoSomething() { }

    public override bool UseShelterDoorRoute() => false;

    public override string GetWeaponName() => GUARD_WEAPON;
}
