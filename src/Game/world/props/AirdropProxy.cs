using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The Airdrop offer in the yard: while the offer shows, a crate floats down on its parachute at the
/// base's drop point (with a hand hinting at it in a player's first runs); a tap opens the airdrop
/// window; once the offer is taken the camera turns to the crate, five rounds of items fly out of it
/// into the piles, half a minute of base production is credited and the crate fades away.
/// </summary>
public sealed class AirdropProxy : Behaviour
{
    public const string AIRDROP_TIP_TIMES_KEY = "AIRDROP_TIP_TIMES";
    public const int DEFAULT_TIP_TIMES = 3;
    public const string APPEAR_CLIP = "airdrop_appear", DISAPPEAR_CLIP = "airdrop_disappear", DISAPPEAR = "Disappear";
    public const string CLICK_POOL = "Other", CLICK_NAME = "SceneClick";
    public const int PASSES = 5;
    public const float PASS_GAP = 0.2f, FLY_TIME = 0.5f, FLY_HEIGHT = 2f, HAND_BACK = 5f;

    public Animator? animAirdrop;
    public float appearTime = 1f, disappearTime = 1f;
    public ColliderClickProxy? colliderClick;
    public GameObject? clickGO;
    public bool hasShowAirdropTip;
    public PooledTask coDelayAirdrop;
    private int m_airdropTipTimes = DEFAULT_TIP_TIMES;
    private GameObject? m_crate;
    private readonly ServiceRewards.Credit m_credit = new(ADRewardType.Airdrop);
    // The coming down and the collection are routine objects kept with the crate, with their waits:
    // an offer that shows and is taken allocates nothing.
    private readonly AppearRoutine m_appear;
    private readonly CollectRoutine m_collect;
    private readonly WaitForSeconds m_appearWait = new(1f), m_disappearWait = new(1f), m_passGap = new(PASS_GAP);

    public AirdropProxy()
    {
        m_appear = new AppearRoutine(this);
        m_collect = new CollectRoutine(this);
    }

    /// <summary>Collections left that still get the hint hand; stored at once.</summary>
    public int AirdropTipTimes
    {
        get => m_airdropTipTimes;
        set
        {
            m_airdropTipTimes = value;
            LocalSave.SetInt(AIRDROP_TIP_TIMES_KEY, value);
        }
    }

    /// <summary>True while the crate appears or is being collected (taps are ignored then).</summary>
    public bool IsBusy => coDelayAirdrop.IsRunning;

    public GameObject? Crate => m_crate;

    public void Init()
    {
        m_crate = Transform.Find("airdrop")?.GameObject;
        if (m_crate is null)
        {
            Log.Error("AirdropProxy: " + Name + " has no child airdrop; no crate comes down");
            return;
        }
        animAirdrop = m_crate.GetComponent<Animator>();
        appearTime = MyToolMgr.GetAnimatorClipTime(animAirdrop, APPEAR_CLIP);
        disappearTime = MyToolMgr.GetAnimatorClipTime(animAirdrop, DISAPPEAR_CLIP);
        m_crate.SetActive(false);
        colliderClick = m_crate.AddMissingComponent<ColliderClickProxy>();
        colliderClick.Init(OnClick);
        m_airdropTipTimes = LocalSave.GetInt(AIRDROP_TIP_TIMES_KEY, DEFAULT_TIP_TIMES);
        // The hint hand is copied now, not when the first crate lands in play.
        if (Resources.Load<GameObjectTemplate>("Prefab/" + CLICK_POOL + "/" + CLICK_NAME) is not null)
        {
            ObjectPool.Instance.Prewarm(CLICK_POOL, CLICK_NAME, 1);
            m_crate.Transform.ReserveChildren(1);
        }
    }

    public void Show(bool isShow)
    {
        if (m_crate is null) return;
        StopDelayAirdrop();
        if (isShow)
        {
            m_crate.SetActive(true);
            // Each showing comes down from the sky again.
            animAirdrop?.Rebind();
        }
        else
        {
            // The offer was taken: its payout is owed from now, even if the collection is cut short.
            m_credit.Arm();
        }
        coDelayAirdrop = MyCoDelegator.PooledCoroutine(DelayAirdrop(isShow));
    }

    public void Recycle()
    {
        StopDelayAirdrop();
        m_credit.Pay();
        RecycleHand();
        if (m_crate is not null) m_crate.SetActive(false);
    }

    public void StopDelayAirdrop()
    {
        var handle = coDelayAirdrop;
        coDelayAirdrop = default;
        handle.Stop();
    }

    public void OnClick()
    {
        if (IsBusy) return;
        SoundMgr.Instance.PlaySound("btn_normal");
        WindowMgr.Instance.OpenWindow<AirdropWindow>();
    }

    private bool HintDue => m_airdropTipTimes > 0 && !hasShowAirdropTip;

    private IEnumerator DelayAirdrop(bool isShow) => isShow ? m_appear.Restart() : m_collect.Restart();

    /// <summary>The crate comes down; once it has landed the hint hand points at it in a player's first runs.</summary>
    private sealed class AppearRoutine(AirdropProxy airdrop) : StepRoutine
    {
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    airdrop.m_appearWait.Seconds = airdrop.appearTime > 0f ? airdrop.appearTime : 1f;
                    Current = airdrop.m_appearWait;
                    Step = 1;
                    return true;
                case 1:
                    Step = 2;
                    Current = null;
                    airdrop.ShowHand();
                    airdrop.coDelayAirdrop = default;
                    return false;
                default:
                    return false;
            }
        }
    }

    private void ShowHand()
    {
        if (!HintDue || clickGO is not null || m_crate is null) return;
        clickGO = ObjectPool.Instance.Get(CLICK_POOL, CLICK_NAME, m_crate.Transform);
        if (clickGO is null) return;
        var forward = CameraViewMgr.Instance.m_camera?.Transform.Forward ?? Vector3.UnitZ;
        var hand = clickGO.Transform;
        hand.Position = m_crate.Transform.Position - forward * HAND_BACK;
        hand.Rotation = MathX.LookRotation(forward, Vector3.UnitY);
    }

    /// <summary>The camera turns to the crate, the passes of items fly out to the piles, the credit, and the crate fades.</summary>
    private sealed class CollectRoutine(AirdropProxy airdrop) : StepRoutine
    {
        private int m_pass;

        public override bool MoveNext()
        {
            var crate = airdrop.m_crate!;
            switch (Step)
            {
                case 0:
                    if (airdrop.HintDue)
                    {
                        airdrop.hasShowAirdropTip = true;
                        airdrop.AirdropTipTimes = airdrop.m_airdropTipTimes - 1;
                        airdrop.RecycleHand();
                    }
                    var camera = CameraViewMgr.Instance;
                    camera.FocusMove(crate.Transform.Position, null);
                    camera.SetFollowView();
                    m_pass = 0;
                    Step = 1;
                    goto case 1;
                case 1:
                    if (m_pass < PASSES)
                    {
                        m_pass++;
                        FlyPass(crate.Transform.Position + Vector3.UnitY);
                        Current = airdrop.m_passGap;
                        return true;
                    }
                    airdrop.m_credit.Pay();
                    airdrop.animAirdrop?.SetTrigger(DISAPPEAR);
                    airdrop.m_disappearWait.Seconds = airdrop.disappearTime > 0f ? airdrop.disappearTime : 1f;
                    Current = airdrop.m_disappearWait;
                    Step = 2;
                    return true;
                case 2:
                    Step = 3;
                    Current = null;
                    crate.SetActive(false);
                    airdrop.coDelayAirdrop = default;
                    return false;
                default:
                    return false;
            }
        }

        private static void FlyPass(Vector3 from)
        {
            foreach (var (type, _) in WorldMgr.BASE_RES_PER_SECOND_PRODUCT)
            {
                var pile = WorldViewMgr.Instance.GetResView(type);
                if (pile is null || !ServiceRewards.IsAvailable(type)) continue;
                ServiceRewards.FlyToPile(pile, from, FLY_HEIGHT, FLY_TIME);
            }
        }
    }

    private void RecycleHand()
    {
        if (clickGO is null) return;
        ObjectPool.Instance.Recycle(clickGO, true);
        clickGO = null;
    }
}
