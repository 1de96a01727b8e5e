using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Library;
using lo;
using Marvek.Battle;
using Marvek.Model;

namespace Marvek.World;

// The student's head-up canvas and face effects: borrowed from the spawner's pools while something shows,
// the rising pop-ups of a practice's credit, the talk bubbles and the waiting talk in a line.
public sealed partial class Role
{
    public const float PopupRise = 350f;
    public const float PopupSeconds = 1f;
    public const float MoneyAfterPraiseSeconds = 1.6f;
    public const float PraiseAfterMoneySeconds = 1f;
    public const float DiamondsAfterPraiseSeconds = 1.6f;
    public const float DiamondsDelaySeconds = 0.5f;
    public const int WaitingTalkOffset = 100;

    private static readonly Vector3 EmojiAngles = new(-90f, 0f, 0f);

    private RoleCanvasCtl? _canvasCtl;
    private BaseBubble? _jlBaseCfg;
    private (int Min, int Max) _jlTime;

    public ParticleSystem? happy1 { get; private set; }

    public ParticleSystem? happy2 { get; private set; }

    public ParticleSystem? angry { get; private set; }

    public ParticleSystem? moneyFX { get; private set; }

    public ParticleSystem? diamondsFX { get; private set; }

    public ParticleSystem? goodPointsFX { get; private set; }

    public float tempMoneyTextY { get; private set; }

    public float tempGoodPointsTextY { get; private set; }

    public float tempDiamondsTextY { get; private set; }

    /// <summary>The canvas the student holds now; none while nothing shows over it.</summary>
    public RoleCanvasCtl? CanvasCtl => _canvasCtl;

    /// <summary>The student's canvas, borrowed from the canvas pool on first need; none without a pool.</summary>
    public RoleCanvasCtl? getCanvasCtl()
    {
        if (_canvasCtl is not null && EngineObject.IsAlive(_canvasCtl))
        {
            return _canvasCtl;
        }

        _canvasCtl = null;
        if (World?.roleCanvasPoolMgr is not { } pool)
        {
            LogNoCanvasPool();
            return null;
        }

        var ctl = pool.GetRoleCanvas(transform.position, transform.rotation);
        if (ctl is null)
        {
            return null;
        }

        ctl.transform.SetParent(transform, worldPositionStays: true);
        ctl.Owner = this;
        _canvasCtl = ctl;
        return ctl;
    }

    public Transform? getRoleProgressBar() => CanvasPart(c => c.roleProgressBar);

    public Transform? getRoleSqueezeImgBG() => CanvasPart(c => c.squeezeImgBG);

    public Transform? getMoneyCount() => CanvasPart(c => c.moneyCount);

    public Transform? getDiamondsCount() => CanvasPart(c => c.diamondsCount);

    public Transform? getGoodPointsCount() => CanvasPart(c => c.goodPointsCount);

    /// <summary>Gives the canvas back to its pool and forgets it.</summary>
    public void ReturnCanvas()
    {
        if (_canvasCtl is not { } ctl)
        {
            return;
        }

        _canvasCtl = null;
        ctl.Owner = null;
        ctl.KillTweens();
        if (World?.roleCanvasPoolMgr is { } pool)
        {
            pool.DespawnRoleCanvas(ctl);
        }
        else
        {
            ctl.sceneObject.SetActive(false);
        }
    }

    /// <summary>Plays the named effect on the student from the particle pool; emoji faces are turned up to the camera.</summary>
    public ParticleSystem? playParticle(string effectName, bool emoji)
    {
        if (World?.roleParticlePoolMgr is not { } pool)
        {
            Log.Error($"Student \"{name}\" has no particle pool; \"{effectName}\" is not played.");
            return null;
        }

        var effect = pool.GetRoleParticle(effectName, transform.position, transform.rotation);
        if (effect is null)
        {
            return null;
        }

        var t = effect.transform;
        t.SetParent(transform, worldPositionStays: false);
        t.localPosition = Vector3.Zero;
        t.localEulerAngles = emoji ? EmojiAngles : Vector3.Zero;
        (effect.GetComponent<RoleEffectWatch>() ?? effect.sceneObject.AddComponent<RoleEffectWatch>()).Owner = this;
        effect.Play(withChildren: true);
        return effect;
    }

    /// <summary>Gives a finished effect back to the pool and forgets it.</summary>
    public void ReturnEffect(ParticleSystem effect)
    {
        if (ReferenceEquals(happy1, effect)) happy1 = null;
        if (ReferenceEquals(happy2, effect)) happy2 = null;
        if (ReferenceEquals(angry, effect)) angry = null;
        if (ReferenceEquals(moneyFX, effect)) moneyFX = null;
        if (ReferenceEquals(diamondsFX, effect)) diamondsFX = null;
        if (ReferenceEquals(goodPointsFX, effect)) goodPointsFX = null;
        if (effect.GetComponent<RoleEffectWatch>() is { } watch)
        {
            watch.Owner = null;
        }

        effect.Stop(withChildren: true);
        World?.roleParticlePoolMgr?.DespawnRoleParticle(effect);
    }

    /// <summary>Plays one of the happy faces after a practice.</summary>
    public void PlayFace(string effectName)
    {
        var effect = playParticle(effectName, emoji: true);
        if (effectName == EffectLooks.EmojiHappy2)
        {
            happy2 = effect;
        }
        else
        {
            happy1 = effect;
        }
    }

    /// <summary>Borrows the canvas, hides its other parts and lets the bubble show a line of the setting.</summary>
    public void talkCheckAndShow(int bubbleId, BubbleType kind)
    {
        if (_canvasCtl is null || !EngineObject.IsAlive(_canvasCtl))
        {
            TalkOnNewCanvas(bubbleId, kind);
            return;
        }

        _canvasCtl.HideAll();
        _canvasCtl.talk?.CheckAndShow(bubbleId, kind);
    }

    /// <summary>Starts the talk of a student waiting in a line, at the pace of its ground's waiting setting.</summary>
    public void BindWaitingTalk()
    {
        if (curMoveModel?.tarBuilding is not { } ground || IsInvoking(nameof(waitingTalkShow)))
        {
            return;
        }

        var setting = dataVo?.configDataManager?.GetBaseBubbleById(ground.BuildingId + WaitingTalkOffset, false);
        if (setting is null)
        {
            return;
        }

        if (ParseRate(setting.rate) is not { } rate)
        {
            return;
        }

        _jlBaseCfg = setting;
        _jlTime = rate;
        Invoke(nameof(waitingTalkShow), Engine.Random.Range(rate.Min, rate.Max));
    }

    public void unBindWaitingTalk() => CancelInvoke(nameof(waitingTalkShow));

    /// <summary>Shows a waiting bubble and comes back after the next pause and the bubble's own time.</summary>
    public void waitingTalkShow()
    {
        if (_jlBaseCfg is not { } setting)
        {
            return;
        }

        talkCheckAndShow(setting.id, BubbleType.Waiting);
        Invoke(nameof(waitingTalkShow), Engine.Random.Range(_jlTime.Min, _jlTime.Max) + setting.time);
    }

    /// <summary>Runs the practice bar from empty to full over the practice time.</summary>
    public void RunCanvasBar(float seconds)
    {
        if (getRoleProgressBar() is { } bar)
        {
            FillBar(bar, seconds, null);
        }
    }

    /// <summary>Runs the practice bar riding on the car while the student sits in it, then brings the canvas back.</summary>
    public void RunCarBar(Car car, float seconds)
    {
        if (getRoleProgressBar() is not { } bar || _canvasCtl is not { } ctl)
        {
            return;
        }

        var rides = car.animator is { } animator ? animator.transform : car.transform;
        ctl.transform.SetParent(rides, worldPositionStays: false);
        ctl.transform.localPosition = Vector3.Zero;
        car.setProgressObj(ctl.sceneObject);
        FillBar(bar, seconds, () =>
        {
            car.setProgressObj(null);
            if (ReferenceEquals(_canvasCtl, ctl))
            {
                ctl.transform.SetParent(transform, worldPositionStays: false);
                ctl.transform.localPosition = Vector3.Zero;
            }
        });
    }

    /// <summary>The rising gold of a practice; a doubled income shows the base amount and the factor.</summary>
    internal void RiseMoney(double money, bool doubled, int multiple)
    {
        if (moneyFX is not null)
        {
            return;
        }

        AfterOrNow(goodPointsFX is not null ? MoneyAfterPraiseSeconds : 0f, () =>
        {
            if (getMoneyCount() is not { } counter)
            {
                return;
            }

            moneyFX = playParticle(EffectLooks.MoneyTx, emoji: false);
            RoleCanvasCtl.SetCount(counter, doubled
                ? string.Format(CultureInfo.InvariantCulture, "{0} x{1}", Util.ScientificCounting(money / multiple), multiple)
                : Util.ScientificCounting(money));
            tempMoneyTextY = counter.localPosition.Y;
            Rise(counter, tempMoneyTextY, moneyFX);
            App.Instance?.Trigger(GameEvent.ON_REWARD_FLY, (object)money);
        });
    }

    internal void RiseGoodPoints(int goodPoints)
    {
        if (goodPointsFX is not null)
        {
            return;
        }

        AfterOrNow(moneyFX is not null ? PraiseAfterMoneySeconds : 0f, () =>
        {
            if (getGoodPointsCount() is not { } counter)
            {
                return;
            }

            goodPointsFX = playParticle(EffectLooks.PraiseTx, emoji: false);

            RoleCanvasCtl.SetCount(counter, Util.ScientificCounting(goodPoints));
            tempGoodPointsTextY = counter.localPosition.Y;
            Rise(counter, tempGoodPointsTextY, goodPointsFX);
        });
    }

    internal void RiseDiamonds(int diamonds)
    {
        if (diamondsFX is not null)
        {
            return;
        }

        float wait = (goodPointsFX is not null ? DiamondsAfterPraiseSeconds : 0f) + DiamondsDelaySeconds;
        AfterOrNow(wait, () =>
        {
            if (getDiamondsCount() is not { } counter)
            {
                return;
            }

            diamondsFX = playParticle(EffectLooks.DiamondTx, emoji: false);

            RoleCanvasCtl.SetCount(counter, Util.ScientificCounting(diamonds));
            tempDiamondsTextY = counter.localPosition.Y;
            Rise(counter, tempDiamondsTextY, diamondsFX);
        });
    }

    /// <summary>Takes back the canvas and the effects at once, giving a shown bubble's place back; for a student leaving or respawned.</summary>
    public void ReleaseCanvasAndEffects()
    {
        if (_canvasCtl is { } ctl)
        {
            ctl.talk?.HideNow();
            ctl.HideAll();
            ReturnCanvas();
        }

        // Read all six first: returning one clears whichever fields hold it.
        var (a, b, c, d, e, f) = (happy1, happy2, angry, moneyFX, diamondsFX, goodPointsFX);
        ReturnIfAlive(a);
        ReturnIfAlive(b);
        ReturnIfAlive(c);
        ReturnIfAlive(d);
        ReturnIfAlive(e);
        ReturnIfAlive(f);
        happy1 = happy2 = angry = moneyFX = diamondsFX = goodPointsFX = null;
    }

    private void ReturnIfAlive(ParticleSystem? effect)
    {
        if (effect is not null && EngineObject.IsAlive(effect))
        {
            ReturnEffect(effect);
        }
    }

    // Most bubbles lose their draw or find every place of their kind taken, so a student without a canvas
    // draws first, as the bubble would, and borrows a canvas only for a bubble that shows.
    private void TalkOnNewCanvas(int bubbleId, BubbleType kind)
    {
        if (World?.roleCanvasPoolMgr is null)
        {
            LogNoCanvasPool();
            return;
        }

        if (TalkCtl.DrawLine(bubbleId, DispatchGrounds.EngineRange) is not { } drawn || !TalkCtl.TakeNewPlace(kind, name))
        {
            return;
        }

        if (getCanvasCtl() is not { talk: { } talk } ctl)
        {
            GameControl.instance?.ReduceBubbleNum(kind);
            return;
        }

        ctl.HideAll();
        talk.ShowInTakenPlace(drawn.Line, drawn.Duration, kind);
    }

    private void LogNoCanvasPool() => Log.Error($"Student \"{name}\" has no canvas pool; nothing is shown over it.");

    private Transform? CanvasPart(Func<RoleCanvasCtl, Transform?> part)
    {
        if (getCanvasCtl() is not { } ctl)
        {
            return null;
        }

        ctl.HideAll();
        return part(ctl);
    }

    private void FillBar(Transform bar, float seconds, Action? done)
    {
        RoleCanvasCtl.SetShown(bar, true);
        var fill = _canvasCtl?.ProgressFill();
        if (fill is null)
        {
            Log.Error($"Student \"{name}\": the practice bar has no fill image; it stays empty.");
            return;
        }

        fill.fillAmount = 0f;
        var run = TweenManager.For(Engine).To(() => fill.fillAmount, v => fill.fillAmount = v, 1f, seconds).SetEase(Ease.Linear).SetTarget(fill).OnComplete(() =>
        {
            done?.Invoke();
            RoleCanvasCtl.SetShown(bar, false);
            fill.fillAmount = 0f;
        });
        _canvasCtl!.Run(bar, run);
    }

    // The counter floats up; at the top the effect stops and goes back, and the counter waits hidden at its start.
    private void Rise(Transform counter, float startY, ParticleSystem? effect)
    {
        RoleCanvasCtl.SetShown(counter, true);
        var start = counter.localPosition;
        var rise = counter.TweenLocalMove(start with { Y = startY + PopupRise }, PopupSeconds).OnComplete(() =>
        {
            if (effect is not null && EngineObject.IsAlive(effect) && effect.GetComponent<RoleEffectWatch>()?.Owner == this)
            {
                ReturnEffect(effect);
            }

            counter.localPosition = new Vector3(0f, startY, 0f);
            RoleCanvasCtl.SetShown(counter, false);
        });
        _canvasCtl?.Run(counter, rise);
    }

    private void AfterOrNow(float seconds, Action step)
    {
        if (seconds > 0f)
        {
            After(seconds, step);
        }
        else
        {
            step();
        }
    }

    // Two whole numbers of seconds joined by "|"; anything else is logged and the student waits silently.
    private static (int Min, int Max)? ParseRate(string? rate)
    {
        var parts = (rate ?? string.Empty).Split('|');
        if (parts.Length != 2)
        {
            Log.Error("BaseBubble.rate error, Length != 2, rate = " + rate);
            return null;
        }

        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int min)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int max))
        {
            Log.Error("BaseBubble.rate error, not two whole numbers, rate = " + rate);
            return null;
        }

        return (min, max);
    }
}
