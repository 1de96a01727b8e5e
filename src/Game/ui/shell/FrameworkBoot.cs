using Library;

namespace Marvek.UI;

/// <summary>
/// The boot object: the one instance names its object "FirstCanvas", creates the application object on that
/// object and publishes it through <see cref="App.Instance"/>. Its object survives every scene load; a second
/// boot object is destroyed before it can replace the application.
/// </summary>
public sealed class FrameworkBoot : BaseISingleton<FrameworkBoot>
{
    public const string ObjectName = "FirstCanvas";

    public override void Init()
    {
        sceneObject.name = ObjectName;
        App.Instance = new Library.Application(this);
    }
}
