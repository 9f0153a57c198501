/*
 * Ties a resident's weapon, melee pose and navmesh cut to its state. SetWeapon raises
 * readyToDefense, and SetState reads that flag on entering Defense to size the cut, so the weapon
 * has to be set before the state. HideWeapon lowers the flag again, and death goes through it.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;

namespace Burrowkeeps.Game;

/// <summary>
/// A resident: goes from furniture to furniture through the day and earns the room's cash at each.
/// While a horde defence is open it chooses nothing: the defence gives it a post, a pipe, and the
/// zombies that broke through or come for it, which it fights hand to hand.
/// </summary>
public partial class SurvivorView : HumanView
{
    public const string WEAPON_NAME = "normalWeapon";
    public const float DEFENSE_CHECK_RANGE = 12f;
    public const float DEFENSE_ATTACK_RANGE = 2.5f;
    public const float DEFENSE_ATTACK_TIME = 0.8f;
    public const int DEFENSE_ATTACK_DAMAGE = 25;
    public const float CHASE_TARGET_REFRESH_RANGE = CharConst.CHASE_TARGET_REFRESH_RANGE;
    public const float TARGET_SWITCH_DISTANCE_THRESHOLD = CharConst.TARGET_SWITCH_DISTANCE_THRESHOLD;
    public const string HIT_FX = "peopleHitFX";
    public const float STUN_DISTANCE = 0.25f, STUN_TIME = 0.25f;

    public bool readyToDefense;
    public bool hasAttack;
    public bool canAttackImmediately;
    public ZombieView? targetZombie;
    public bool isZombieHordeDefending;
    public ZombieView? m_lastAttackZombie;
    public Vector3 m_zombieHordeDefensePos, m_zombieHordeDefenseDir;
    public Transform? m_zombieHordeDefensePoint;
    public FenceView? m_zombieHordeDefenseFence;
    public NavCut? m_navmeshCut;
    public TweenHandle m_tweenerStun;

    private bool m_cutCached;

    public override void Init()
    {
        base.Init();
        // The flag, not a null test, marks the lookup as done, so a figure without a NavCut is not
        // searched again on a later Init.
        if (!m_cutCached)
        {
            m_cutCached = true;
            m_navmeshCut = GetComponent<NavCut>();
        }
        if (m_navmeshCut is not null) m_navmeshCut.Enabled = false;
    }

    public override void Recycle()
    {
        EndZombieHordeDefenseTask();
        StopHitStun();
        readyToDefense = false;
        base.Recycle();
    }

    public override void DoSomething()
    {
        // An open defence gives the orders, so the usual choice of furniture is skipped until it
        // closes.
        if (ZombieHordeViewMgr.Instance.IsDefenseOpen) return;
        base.DoSomething();
    }

    public override void SetState(HumanState newState)
    {
        base.SetState(newState);
        // Zero turns the cut off, so every state except an armed Defense clears what an earlier
        // one left on.
        float radius = 0f;
        if (newState == HumanState.Dead)
        {
            HideWeapon();
            SetAnimBool(FigureControllers.Dead, true);
        }
        else if (newState == HumanState.Defense)
        {
            SetAnimBool(FigureControllers.Melee, true);
            // Read once, on entry: arming afterwards does not widen the cut until SetState or
            // ShowNavmeshCut runs again.
            radius = readyToDefense ? 0.5f : 0f;
        }
        ShowNavmeshCut(radius);
        MyToolMgr.SetActiveExpend(psSleep, false);
    }

    public void ShowNavmeshCut(float radius)
    {
        if (m_navmeshCut is null) return;
        m_navmeshCut.Enabled = radius > 0f;
        // A zero radius disables the cut but leaves its last size untouched.
        if (radius > 0f) m_navmeshCut.Radius = radius;
    }

    public override void SetMoveAnim(float speed)
    {
        base.SetMoveAnim(speed);
        // Walking drops the melee pose; stopping does not bring it back, entering Defense does.
        if (speed > 0f && GetAnimBool(FigureControllers.Melee)) SetAnimBool(FigureControllers.Melee, false);
    }

    public void SetWeapon()
    {
        readyToDefense = true;
        humanToolProxy?.SetTool(WEAPON_NAME);
    }

    public override void HideWeapon()
    {
        readyToDefense = false;
        humanToolProxy?.HideTool();
        SetAnimBool(FigureControllers.Melee, false);
    }
}
