using System.Collections;
using Engine;

namespace Library.API
{
    /// <summary>The application object as the rest of the framework sees it.</summary>
    public interface IApplication
    {
        string Version { get; }

        long GetGuid();

        bool IsMainThread { get; }

        void MainThread(IEnumerator routine);

        void MainThread(Action action);

        Routine? StartCoroutine(IEnumerator routine);

        void StopCoroutine(IEnumerator routine);

        void UnLoad(object obj);

        void Load(object obj);
    }

    /// <summary>A service that wants one call when it is loaded.</summary>
    public interface IStart
    {
        void Start();
    }

    /// <summary>A service called every frame.</summary>
    public interface IUpdate
    {
        void Update();
    }

    /// <summary>A service called late in every frame.</summary>
    public interface ILateUpdate
    {
        void LateUpdate();
    }

    /// <summary>A service called when the application object is torn down.</summary>
    public interface IDestroy
    {
        void OnDestroy();
    }

    public interface IGuid
    {
        long Guid { get; }
    }

    public interface IEnv
    {
        Library.DebugLevels DebugLevel { get; set; }

        string AssetPath { get; }

        void SetAssetPath(string path);

        RuntimePlatform Platform { get; }

        RuntimePlatform SwitchPlatform { get; }

        string PlatformToName(RuntimePlatform? platform = null);
    }

    public interface IBootstrap
    {
        void Bootstrap();
    }
}

namespace Library.API.Event
{
    /// <summary>Something that carries a string event bus.</summary>
    public interface IEvent
    {
        IEventImpl Event { get; }
    }

    /// <summary>The string event bus: raise by name, subscribe by name.</summary>
    public interface IEventImpl
    {
        void Trigger(string eventName);

        void Trigger(string eventName, EventArgs args);

        void Trigger(string eventName, object sender);

        void Trigger(string eventName, object? sender, EventArgs? args);

        IEventHandler On(string eventName, System.EventHandler handler, int life = 0);

        IEventHandler One(string eventName, System.EventHandler handler);
    }

    /// <summary>One subscription; cancel it to stop hearing the event.</summary>
    public interface IEventHandler
    {
        bool Cancel();

        int Life { get; }

        bool IsLife { get; }
    }
}
