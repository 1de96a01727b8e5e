/*
 * Follows a mediator through its life: created when its view registers with a context, filled by
 * injection, and removed with its view or context. A view registers when it wakes if a context is
 * in reach, otherwise when it starts, which is why the tests look both before and after Step. The
 * shared root is added first, so its model is bound before a window's mediators ask for it. Views,
 * contexts and mediators come from the MVC fixture types, and Add builds the objects.
 */
using Engine;
using Engine.Mvc;

namespace Marvek.Engine.Tests.Mvc;

public sealed class MediationTests : EngineTestBase
{
    /// <summary>
    /// The ways a view can be left without a mediator after waking: the root comes later on its
    /// parent or on its own object, the view itself puts registration off, or there is no root at
    /// all.
    /// </summary>
    public enum Arrival
    {
        RootAddedLaterAbove,
        RootAddedLaterBeside,
        ViewWaitsForStart,
        NoContext,
    }

    /// <summary>
    /// The ways a mediator can lose its footing: its object goes, only the context's root component
    /// goes, or the whole scene is replaced.
    /// </summary>
    public enum Teardown
    {
        ViewObjectDestroyed,
        RootComponentDestroyed,
        SceneReplaced,
    }

    [Fact]
    public void ARegisteringViewGetsOneMediatorWithItsViewAndTheSharedValue()
    {
        var shared = Add<SharedRoot>("shared");
        var window = Add<WindowRoot>("window");
        var view = Add<ProbeView>("view", window.sceneObject);
        Step(); // its start must not register it again, nor may a second registration
        // The view has registered on waking and has since started. Neither that start nor this
        // explicit call may add a second mediator.
        window.context!.Register(view);

        var mediator = Assert.IsType<ProbeMediator>(Assert.Single(view.GetComponents<Mediator>()));
        Assert.Same(view, mediator.view);
        // The window's context does not bind the model itself, so being the same instance shows
        // that it came across from the shared context.
        Assert.Same(((SharedContext)shared.context!).Model, mediator.model);
        Assert.Same(window.context.dispatcher, mediator.dispatcher);
        Assert.Equal(1, mediator.Registered);
        Assert.True(mediator.InjectedBeforeRegister);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(Arrival.RootAddedLaterAbove)]
    [InlineData(Arrival.RootAddedLaterBeside)]
    [InlineData(Arrival.ViewWaitsForStart)]
    [InlineData(Arrival.NoContext)]
    public void AViewWithoutAContextWhenItWakesRegistersWhenItStarts(Arrival arrival)
    {
        Add<SharedRoot>("shared");
        var panel = new SceneObject("panel");
        WindowRoot? window = null;
        ProbeView view;
        switch (arrival)
        {
            case Arrival.RootAddedLaterAbove:
                view = Add<ProbeView>("view", panel);
                // The view is already awake when its parent receives a root, so only its start can
                // find the context.
                window = panel.AddComponent<WindowRoot>();
                break;
            case Arrival.RootAddedLaterBeside:
                view = panel.AddComponent<ProbeView>();
                window = panel.AddComponent<WindowRoot>();
                break;
            case Arrival.ViewWaitsForStart:
                window = panel.AddComponent<WindowRoot>();
                // Here the context is there from the beginning; LateView itself declines to
                // register on waking.
                view = Add<LateView>("view", panel);
                break;
            default:
                view = Add<ProbeView>("view", panel);
                break;
        }

        Assert.Null(view.GetComponent<Mediator>());
        // The first frame starts the view, which is its second chance to find a context.
        Step();

        var mediator = view.GetComponent<ProbeMediator>();
        if (window is null)
        {
            Assert.Null(mediator);
            // Having no context is reported once and the view goes without a mediator; nothing is
            // thrown.
            Assert.Contains("ProbeView on \"view\" has no context", Assert.Single(Errors));
        }
        else
        {
            Assert.Same(window.context!.dispatcher, mediator!.dispatcher);
            Assert.Same(view, mediator.view);
            Assert.Equal(1, mediator.Registered);
            Assert.Empty(Errors);
        }
    }

    [Theory]
    [InlineData(Teardown.ViewObjectDestroyed)]
    [InlineData(Teardown.RootComponentDestroyed)]
    [InlineData(Teardown.SceneReplaced)]
    public void AMediatorKeepsItsListenersWhileHiddenAndIsRemovedOnceWithItsViewOrContext(Teardown teardown)
    {
        Engine.Scenes.Register("panels", 1, _ =>
        {
            Add<SharedRoot>("shared");
            Add<ProbeView>("view", Add<WindowRoot>("window").sceneObject);
        });
        Engine.Scenes.Register("next", 2, _ => new SceneObject("next"));
        var scene = Engine.Scenes.LoadScene("panels")!;
        var window = scene.GetRootObjects().Single(o => o.name == "window").GetComponent<WindowRoot>()!;
        var view = window.GetComponentInChildren<ProbeView>()!;
        var mediator = view.GetComponent<ProbeMediator>()!;
        // Both dispatchers are fetched before the teardown, so events can still be sent through
        // them once their owners are gone.
        var viewEvents = view.dispatcher;
        var contextEvents = window.context!.dispatcher;

        // Hiding the view is not removal: the mediator must go on hearing both the view's and the
        // context's events.
        view.sceneObject.SetActive(false);
        viewEvents.Dispatch("Tap");
        contextEvents.Dispatch(Notice.Shown, 7);
        Assert.Equal(["tap", "notice 7"], mediator.Heard);

        switch (teardown)
        {
            case Teardown.ViewObjectDestroyed:
                EngineObject.DestroyImmediate(view.sceneObject);
                break;
            case Teardown.RootComponentDestroyed:
                // The view's object survives this case, so the mediator has to be removed because
                // its context ended, not along with its object.
                EngineObject.DestroyImmediate(window);
                break;
            default:
                Engine.Scenes.LoadScene("next");
                break;
        }

        // Sent before the next frame runs, so the listeners must already be gone by the end of the
        // teardown. An "8" in Heard would reveal one left behind.
        viewEvents.Dispatch("Tap");
        contextEvents.Dispatch(Notice.Shown, 8);
        Step();

        Assert.Equal(1, mediator.Removed);
        Assert.Equal(["tap", "notice 7"], mediator.Heard);
        Assert.False(EngineObject.IsAlive(mediator));
        Assert.Empty(Errors);
    }

    [Fact]
    public void AMissingBindingIsLoggedWithTheMediatorMemberAndTypeAndTheRestIsStillInjected()
    {
        Add<SharedRoot>("shared");
        var window = Add<WindowRoot>("window");
        var view = Add<NeedyView>("needy", window.sceneObject);

        var mediator = view.GetComponent<NeedyMediator>()!;
        var error = Assert.Single(Errors);
        // The message names the member and the type it needs, so the missing binding can be found
        // from the log alone.
        Assert.Contains("NeedyMediator.secret", error);
        Assert.Contains("needs a LocalOnly", error);
        Assert.Null(mediator.Secret);
        Assert.Same(view, mediator.view);
        Assert.NotNull(mediator.model);
        // The failed member stays null, but the others are filled and registration goes ahead.
        Assert.True(mediator.Registered);
    }

    /// <summary>
    /// Makes a named object, puts it under the parent if there is one, and adds the component last.
    /// A component wakes as it is added, so a view added before the parenting would find no context
    /// above it.
    /// </summary>
    private static T Add<T>(string name, SceneObject? parent = null)
        where T : Component, new()
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.transform.SetParent(parent.transform, worldPositionStays: false);
        }

        return obj.AddComponent<T>();
    }
}
