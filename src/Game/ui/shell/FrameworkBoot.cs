using Engine;
using Library;

namespace Marvek.UI;

/// <summary>
/// The boot object: when it wakes it names its object "FirstCanvas", creates the one application object on
/// that object and publishes it through <see cref="App.Instance"/>. Its object survives every scene load.
/// </summary>
public sealed class FrameworkBoot : Behaviour
{
    public const string ObjectName = "FirstCanvas";

    public override void Awake()
    {
        sceneObject.name = ObjectName;
        App.Instance = new Library.Application(this);
    }
}
