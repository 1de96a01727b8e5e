/*
 * Runs the animation, particle and scene-loading helpers in a headless engine. Each test builds
 * scene objects, lets the host advance in frames of 0.1 seconds, and then looks at tracks,
 * transforms, callbacks or the active scene. A log hook gathers errors and exceptions in one list,
 * so a test can demand silence or an exact message. The listeners, the language source and the log
 * hook are shared by the whole process, so the constructor sets them up and Dispose clears them
 * for the next test.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Marvek.UI;

namespace Marvek.Game.Tests.Services;

public sealed class AnimHelpersTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly List<string> errors = new();
    private readonly Action<string, string, LogKind> hook;
    /// <summary>
    /// CurrentLanguage reads this field at call time, so a test switches language by assigning it;
    /// components learn of it only when they next ask.
    /// </summary>
    private LanguageEnum language = LanguageEnum.SimplifiedChinese;

    public AnimHelpersTests()
    {
        Log.EchoLevel = null;
        ListenerManager.Clear();
        SpineBindEra.CurrentLanguage = () => language;
        // The frame counts and run times in the tests rest on this step of 0.1 seconds.
        host = new HeadlessHost(new EngineOptions { RandomSeed = 1 }, frameSeconds: 0.1f);
        // Kept in a field so that Dispose can remove the very same delegate. Warnings pass
        // unrecorded, so an empty list does not rule them out.
        hook = (message, _, kind) =>
        {
            if (kind is LogKind.Error or LogKind.Exception)
            {
                errors.Add(message);
            }
        };
        Log.MessageReceived += hook;
    }

    public void Dispose()
    {
        Log.MessageReceived -= hook;
        host.Dispose();
        ListenerManager.Clear();
        SpineBindEra.CurrentLanguage = static () => default;
    }

    /// <summary>
    /// The lengths matter to the timed tests: a change to renwu or loop2 shifts the completions
    /// they count.
    /// </summary>
    private static SkeletonData Skeleton(string name = "role") =>
        new SkeletonData(name).Add("renwu", 1f).Add("jieloop2", 0.5f).Add("loop2", 1f).Add("money", 1f);

    private static SceneObject WithGraphic(string name, SkeletonData? data)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<SkeletonGraphic>().skeletonDataAsset = data;
        return obj;
    }

    [Fact]
    public void SpineHelper_ReportsEachCompletionByName_SoACallerCanChainTheLoop()
    {
        var helper = WithGraphic("Main", Skeleton()).AddComponent<SpineHelper>();
        var heard = new List<string>();
        // The callback receives the name of the finished animation, and starting the loop from
        // inside it must work while the completion is still being reported.
        helper.BindCallBack(text =>
        {
            heard.Add(text);
            if (text is "renwu" or "jieloop2")
            {
                helper.PlayAnim(0, "loop2", true);
            }
        });

        helper.PlayAnim(0, "renwu", false);
        // renwu ends at 1 second and loop2 completes at 2 and 3, which gives the three names
        // expected. The extra second after unbinding takes in the completion at 4, which must go
        // unheard.
        host.RunFor(3.05f);
        helper.UnbindCallBack();
        host.RunFor(1f);

        Assert.Equal(["renwu", "loop2", "loop2"], heard);
        Assert.Equal(["renwu", "jieloop2", "loop2", "money"], helper.AnimationList);
        Assert.Empty(errors);
    }

    [Fact]
    public void SpineHelper_StopAnim_FadesTheTrackOutOverTheEntrysMix()
    {
        var obj = WithGraphic("Ground", Skeleton());
        var helper = obj.AddComponent<SpineHelper>();
        // Track 1 rather than 0, because StopAnim is given no track number and still has to reach
        // this one.
        helper.PlayAnim(1, "loop2", true);
        var state = obj.GetComponent<SkeletonGraphic>()!.AnimationState!;
        // The fade must take its length from the playing entry, so the entry gets a value the test
        // can recognise afterwards.
        state.GetCurrent(1)!.MixDuration = 0.2f;

        helper.StopAnim();

        var fading = state.GetCurrent(1)!;
        Assert.True(fading.IsEmptyAnimation);
        Assert.Equal(0.2f, fading.MixDuration);
        // Half a second outlasts the 0.2 second fade, after which the track must be empty and not
        // merely hold the empty animation.
        host.RunFor(0.5f);
        Assert.Null(state.GetCurrent(1));
    }

    [Fact]
    public void SpineHelper_WithoutAGraphic_LogsItsObjectAndStaysInert()
    {
        var helper = new SceneObject("Bare").AddComponent<SpineHelper>();
        helper.PlayAnim(0, "renwu", false);
        helper.StopAnim();

        Assert.Equal(string.Empty, helper.SkeletonName);
        // Creating the helper, both calls and the name read leave two errors in total, each naming
        // the object; the name itself comes back empty without throwing.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("\"Bare\"", e));
    }

    /// <summary>
    /// The mark is dropped wherever it stands, so "(Clone)Hero(Clone)" loses both and becomes
    /// "Hero".
    /// </summary>
    [Theory]
    [InlineData("Hero(Clone)", "Hero")]
    [InlineData("Hero", "Hero")]
    [InlineData("(Clone)Hero(Clone)", "Hero")]
    public void SpineHelper_SkeletonName_DropsTheCloneMark(string objectName, string expected)
    {
        var helper = WithGraphic(objectName, Skeleton()).AddComponent<SpineHelper>();
        Assert.Equal(expected, helper.SkeletonName);
    }

    /// <summary>
    /// The value 3 matches none of the three languages with data of their own, so the graphic keeps
    /// the data it was built with.
    /// </summary>
    [Theory]
    [InlineData(LanguageEnum.SimplifiedChinese, "sc")]
    [InlineData(LanguageEnum.TraditionalChinese, "tc")]
    [InlineData(LanguageEnum.English, "en")]
    [InlineData((LanguageEnum)3, "scene")]
    public void SpineBindEra_ShowsTheLanguagesData_AndAlwaysRestartsTheGraphic(LanguageEnum shown, string expected)
    {
        language = shown;
        var obj = WithGraphic("Title", Skeleton("scene"));
        var bind = obj.AddComponent<SpineBindEra>();
        bind.spineSc = Skeleton("sc");
        bind.spineTc = Skeleton("tc");
        bind.spineEn = Skeleton("en");
        var graphic = obj.GetComponent<SkeletonGraphic>()!;
        // Taken before the first frame, so the later comparison proves a restart even in the case
        // where the data does not change.
        var before = graphic.AnimationState;

        host.Step();

        Assert.Equal(expected, graphic.skeletonDataAsset!.name);
        Assert.NotSame(before, graphic.AnimationState);
        Assert.Empty(errors);
    }

    [Fact]
    public void SpineBindEra_FollowsLanguageChanges_OnlyWhileItsObjectIsLive()
    {
        var obj = WithGraphic("Title", Skeleton("scene"));
        var bind = obj.AddComponent<SpineBindEra>();
        bind.spineSc = Skeleton("sc");
        bind.spineEn = Skeleton("en");
        var graphic = obj.GetComponent<SkeletonGraphic>()!;
        var others = 0;
        // Gives the component its first frame before the language event is sent.
        host.Step();

        language = LanguageEnum.English;
        ListenerManager.Trigger(GEventType.ChangeEraScene);
        Assert.Equal("en", graphic.skeletonDataAsset!.name);

        // While inactive the object ignores the event and stays on "en". Activating it reads the
        // language again, so it reaches "sc" without a further event.
        obj.SetActive(false);
        language = LanguageEnum.SimplifiedChinese;
        ListenerManager.Trigger(GEventType.ChangeEraScene);
        Assert.Equal("en", graphic.skeletonDataAsset!.name);
        obj.SetActive(true);
        Assert.Equal("sc", graphic.skeletonDataAsset!.name);

        EngineObject.Destroy(obj);
        host.Step();
        language = LanguageEnum.English;
        // A second listener counts the event, which proves it was really sent; otherwise an
        // unchanged graphic would say nothing about the destroyed component.
        ListenerManager.Add(GEventType.ChangeEraScene, _ => others++);
        ListenerManager.Trigger(GEventType.ChangeEraScene);
        Assert.Equal(1, others);
        Assert.Equal("sc", graphic.skeletonDataAsset!.name);
        Assert.Empty(errors);
    }

    /// <summary>
    /// Gives the controller its graphic before any Init, since Init plays on it at once.
    /// </summary>
    private OnceSpineCtrl CreditAnimation(out SkeletonGraphic graphic)
    {
        var obj = WithGraphic("money", Skeleton());
        graphic = obj.GetComponent<SkeletonGraphic>()!;
        var ctrl = obj.AddComponent<OnceSpineCtrl>();
        ctrl.spine = graphic;
        return ctrl;
    }

    [Fact]
    public void OnceSpineCtrl_CreditsItsCountAfterOneAndAHalfSeconds_HidesItself_AndClearsTheTrackWhenShownAgain()
    {
        var ctrl = CreditAnimation(out var graphic);
        var credits = new List<(double, Transform)>();

        ctrl.Init(250, "money", (count, at) => credits.Add((count, at)));
        Assert.Equal("money", graphic.AnimationState!.GetCurrent(0)!.AnimationName);
        // 14 frames make 1.4 seconds and two more make 1.6, so the credit at 1.5 falls between the
        // checks without resting on one exact frame.
        host.Step(14);
        Assert.Empty(credits);
        host.Step(2);

        Assert.Equal([(250d, ctrl.transform)], credits);
        Assert.False(ctrl.sceneObject.activeSelf);
        // Hiding leaves the finished entry on the track. It is cleared on showing the object
        // again, so the old animation does not reappear.
        Assert.NotNull(graphic.AnimationState!.GetCurrent(0));
        ctrl.sceneObject.SetActive(true);
        Assert.Null(graphic.AnimationState!.GetCurrent(0));
    }

    [Fact]
    public void OnceSpineCtrl_StartedAgainBeforeTheFirstFinished_PaysEachCreditOnce()
    {
        var ctrl = CreditAnimation(out _);
        var credits = new List<string>();

        ctrl.Init(100, "money", (count, _) => credits.Add("gold " + count));
        host.RunFor(0.5f);
        // Arrives at 0.5 seconds, before the first credit is due. Each start must keep its own
        // count and callback, so the restart neither drops the 100 nor pays the 250 twice, while
        // rewardCount shows only the latest.
        ctrl.Init(250, "money", (count, _) => credits.Add("diamond " + count));
        host.RunFor(3f);

        Assert.Equal(["gold 100", "diamond 250"], credits);
        Assert.Equal(250, ctrl.rewardCount);
    }

    /// <summary>
    /// The player's credit must not depend on the visuals: a missing graphic costs an error and the
    /// animation, but the 5 still arrives.
    /// </summary>
    [Fact]
    public void OnceSpineCtrl_WithoutAGraphic_LogsAndStillCredits()
    {
        var ctrl = new SceneObject("money").AddComponent<OnceSpineCtrl>();
        double credited = 0;

        ctrl.Init(5, "money", (count, _) => credited = count);
        host.RunFor(2f);

        Assert.Equal(5, credited);
        Assert.Contains(errors, e => e.Contains("OnceSpineCtrl on \"money\""));
    }

    /// <summary>
    /// The clip of 2 seconds turns a bound fraction into a time: 1 gives 2 seconds, 0.5 gives 1.
    /// </summary>
    private static (AnimatorEventHelp Help, Animator Animator, AnimationClip Come) Figure()
    {
        var come = new AnimationClip("role_npc_come", 2f);
        var idle = new AnimationClip("idle", 1f, loop: true);
        var obj = new SceneObject("Figure");
        var animator = obj.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController("npc", come, idle);
        return (obj.AddComponent<AnimatorEventHelp>(), animator, come);
    }

    [Fact]
    public void AnimatorEventHelp_BindsOncePerClip_AtAFractionOfItsLength()
    {
        var (help, animator, come) = Figure();
        var calls = new List<string>();

        help.BindEven("role_npc_come", () => calls.Add("first"), 1f);
        // A second binding to the same clip is ignored, callback and fraction alike, so the event
        // stays at 2 seconds and "first" remains the one called.
        help.BindEven("role_npc_come", () => calls.Add("second"), 0.5f);
        var e = Assert.Single(come.events);
        Assert.Equal(2f, e.time);
        // The event holds the method's name as text, so renaming EventCallBack means changing the
        // name used for binding too.
        Assert.Equal("EventCallBack", e.functionName);

        animator.Play("role_npc_come");
        // At 1.9 seconds nothing may have fired, although the rejected half-way binding would have
        // come at 1. The run then passes 2 seconds.
        host.RunFor(1.9f);
        Assert.Empty(calls);
        host.RunFor(0.3f);
        Assert.Equal(["first"], calls);
    }

    [Fact]
    public void AnimatorEventHelp_CallsOnlyTheCallbackOfThePlayingClip_AndCleanAllBindRemovesTheEvents()
    {
        var (help, animator, come) = Figure();
        var calls = new List<string>();
        help.BindEven("role_npc_come", () => calls.Add("come"), 0.5f);
        help.BindEven("missing", () => calls.Add("missing"), 0.5f);
        Assert.Equal(["AnimatorEventHelp on \"Figure\" has no clip \"missing\" to bind a callback to."], errors);

        animator.Play("idle");
        // Called by hand while idle plays: the callback bound to role_npc_come must stay quiet
        // because the playing clip decides.
        help.EventCallBack();
        Assert.Empty(calls);

        help.CleanAllBind();
        Assert.Empty(come.events);
        animator.Play("role_npc_come");
        // Longer than the whole clip, so an event left behind at 1 second would have been heard.
        host.RunFor(2.5f);
        Assert.Empty(calls);
    }

    /// <summary>
    /// World places before the move: Effect (6, 0, 0), Spark (6, 1, 0), Smoke (6, 0, 3). Smoke sits
    /// under a plain group, so the search has to go below the direct children.
    /// </summary>
    [Fact]
    public void ParticleDepart_MovesTheTopmostSystemsOfEachBranchToAHolderBeside_KeepingWorldPositions()
    {
        var stage = new SceneObject("Stage");
        stage.transform.position = new Vector3(1, 0, 0);
        var effect = Child(stage, "Effect", new Vector3(5, 0, 0), system: false);
        effect.AddComponent<ParticleDepart>();
        var spark = Child(effect, "Spark", new Vector3(0, 1, 0), system: true);
        var sparkTail = Child(spark, "Tail", new Vector3(0, 2, 0), system: true);
        var group = Child(effect, "Group", new Vector3(0, 0, 1), system: false);
        var smoke = Child(group, "Smoke", new Vector3(0, 0, 2), system: true);
        var plain = Child(effect, "Plain", Vector3.Zero, system: false);
        var sparkAt = spark.transform.position;
        var smokeAt = smoke.transform.position;

        host.Step();

        var holder = stage.transform.Find(ParticleDepart.HolderName)!;
        Assert.Same(effect.GetComponent<ParticleDepart>()!.pParent, holder);
        // The holder hangs under Stage, which stands at (1, 0, 0), yet its own world position must
        // be zero.
        Assert.Equal(Vector3.Zero, holder.position);
        Assert.Equal([spark.transform, smoke.transform], holder.Children());
        // Tail is a system too, but it travels with Spark; moving it separately would break up the
        // nested effect.
        Assert.Same(spark.transform, sparkTail.transform.parent);
        Assert.Same(effect.transform, plain.transform.parent);
        Assert.Equal(sparkAt, spark.transform.position);
        Assert.Equal(smokeAt, smoke.transform.position);

        // Shows the purpose of the move: the effect can now shift without dragging its particles
        // along.
        effect.transform.position += new Vector3(10, 0, 0);
        Assert.Equal(sparkAt, spark.transform.position);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 local, bool system)
    {
        var obj = new SceneObject(name);
        // Parents first without keeping the world position, so that local is measured from the
        // parent.
        obj.transform.SetParent(parent.transform, worldPositionStays: false);
        obj.transform.localPosition = local;
        if (system)
        {
            var ps = obj.AddComponent<ParticleSystem>();
            ps.playOnAwake = false;
        }

        return obj;
    }

    [Fact]
    public void ParticleSystemStopCallBack_PlaysOnceAndDestroysItsObjectWhenTheSystemStops()
    {
        var obj = new SceneObject("Burst");
        var ps = obj.AddComponent<ParticleSystem>();
        // Emission lasts 0.5 seconds and a particle 0.3, so the system can run dry after about
        // 0.8, well inside the 5 second limit. The component must switch looping off first, or the
        // system would never stop.
        ps.duration = 0.5f;
        ps.startLifetime = 0.3f;
        ps.emissionRate = 20f;
        obj.AddComponent<ParticleSystemStopCallBack>();

        host.Step();
        Assert.False(ps.loop);
        Assert.True(host.RunUntil(() => obj.IsDestroyed, 5f));
        Assert.Empty(errors);
    }

    [Fact]
    public void ParticleSystemStopCallBack_WithoutASystem_LogsAndKeepsItsObject()
    {
        var obj = new SceneObject("NoBurst");
        obj.AddComponent<ParticleSystemStopCallBack>();
        // Several frames give the component time to act; without a system it reports once and must
        // leave the object alone.
        host.Step(3);

        Assert.False(obj.IsDestroyed);
        Assert.Equal(["ParticleSystemStopCallBack on \"NoBurst\" has no particle system to wait for."], errors);
    }

    [Fact]
    public void LoadingStructure_BundleLoadsAreAsyncAndActivating_DirectivesHaveNoBundle()
    {
        Assert.Equal(
            new LoadingStructure { bundleName = "main", sceneName = "mainScene", isAsync = true, sceneActivation = true, progressRate = 1f, ignoreRepeat = false },
            LoadingStructure.LoadingBundle("main", "mainScene", 1f, false));
        Assert.Equal(
            new LoadingStructure { bundleName = string.Empty, sceneName = "game", isAsync = false, sceneActivation = true, progressRate = 0.5f, ignoreRepeat = false },
            LoadingStructure.LoadingDirective("game", false, true, 0.5f));
        Assert.Empty(errors);
    }

    /// <summary>
    /// NaN fails every comparison, so a plain range check would let it through; it has to end as 0
    /// and be logged like the others.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void LoadingStructure_ABarShareOutsideZeroToOne_IsLoggedAndClamped(float given, float used)
    {
        Assert.Equal(used, LoadingStructure.LoadingBundle("game", "game", given, false).progressRate);
        Assert.Single(errors);
    }

    [Fact]
    public void ToStartScene_LoadsTheStartSceneWhenItStarts()
    {
        host.Engine.Scenes.Register("Start", 0, _ => new SceneObject("StartRoot"));
        host.Engine.Scenes.Register("Splash", 1, _ => new SceneObject("Splash").AddComponent<ToStartScene>());
        host.Engine.Scenes.LoadScene("Splash");

        // The first frame starts the component in Splash, and by its end the active scene must
        // already be Start.
        host.Step();

        Assert.Equal("Start", host.Engine.Scenes.activeScene.name);
    }
}
