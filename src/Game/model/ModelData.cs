using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.UI;
using Library;
using Library.Resources;

namespace Marvek.Model;

/// <summary>
/// Base of the model records (design-table rows, the player record, the tutorial state). It can fill its
/// numeric, flag and vector fields from a decoded map, and carries the picture loaders the panels use.
/// </summary>
public class ModelData
{
    public ModelData()
    {
    }

    public ModelData(Dictionary<string, object?>? map) => Update(map);

    /// <summary>Copies the map's values into the public fields of the same name; texts and other types are left alone.</summary>
    public void Update(Dictionary<string, object?>? map)
    {
        if (map is null)
        {
            return;
        }

        foreach (var field in GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (map.TryGetValue(field.Name, out object? value) && value is not null)
            {
                UpdateField(field, value);
            }
        }

        OnUpdate();
    }

    /// <summary>Runs at the end of <see cref="Update"/>.</summary>
    public virtual void OnUpdate()
    {
    }

    public override string ToString() => string.Empty;

    /// <summary>The value under the key as a whole number; 0 when it is absent or is no number.</summary>
    public static int FindIdInDictionary(Dictionary<string, object?> map, string key)
    {
        if (!map.TryGetValue(key, out object? value))
        {
            return 0;
        }

        if (TryConvert(value, typeof(int), out object? id))
        {
            return (int)id!;
        }

        Log.Error($"The value of \"{key}\" is not a whole number: \"{value}\"; 0 is used.");
        return 0;
    }

    /// <summary>The text under the key; none when the value is not a text, the empty text when the key is absent.</summary>
    public static string? FindUidDictionary(Dictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out object? value) ? value as string : string.Empty;

    /// <summary>Shows the picture "textures/{bundle}/{name}" on the image, if the image still exists; a missing picture clears it.</summary>
    public static void LoadPlotImage(string bundle, string name, Image? image, string? extension = null)
    {
        string path = PicturePath(bundle, name);
        App.Res.LoadAsync<Texture>(path, handle => ShowOn(image, handle, path), LoadTypes.AssetBundle);
    }

    /// <summary>Shows the picture "textures/ui/{bundle}/{name}" on the image, if it still exists, then calls the callback.</summary>
    public static void LoadSprite(string bundle, string name, Image? image, Action? callback, string? extension = null)
    {
        string path = UiPicturePath(bundle, name);
        App.Res.LoadAsync<Texture>(path, handle =>
        {
            if (ShowOn(image, handle, path))
            {
                callback?.Invoke();
            }
        }, LoadTypes.AssetBundle);
    }

    /// <summary>Loads the picture "textures/ui/{bundle}/{name}" and hands it to the callback while the owner still exists; none when it is missing.</summary>
    public static void LoadSprite(string bundle, string name, object? owner, Action<Texture?>? callback, string? extension = null) =>
        LoadPicture(UiPicturePath(bundle, name), owner, callback);

    /// <summary>Shows the picture "textures/ui/{bundle}/{name}" on the raw image, if it still exists; a missing picture clears it.</summary>
    public static void LoadTexture(string bundle, string name, RawImage? image, string? extension = null) =>
        App.Res.LoadAsync<Texture>(UiPicturePath(bundle, name), handle =>
        {
            if (EngineObject.IsAlive(image))
            {
                image!.texture = handle.Get<Texture>(image);
            }
        }, LoadTypes.AssetBundle);

    /// <summary>Loads the picture "textures/{bundle}/{name}" and hands it to the callback while the owner still exists; none when it is missing.</summary>
    public static void LoadTexture(string bundle, string name, object? owner, Action<Texture?>? callback, string? extension = null) =>
        LoadPicture(PicturePath(bundle, name), owner, callback);

    /// <summary>The card picture "textures/{bundle}/{name}", delivered like <see cref="LoadTexture"/>.</summary>
    public static void LoadRawImageCardTexture(string bundle, string name, object? owner, Action<Texture?>? callback, string? extension = null) =>
        LoadPicture(PicturePath(bundle, name), owner, callback);

    /// <summary>Loads "textures/{bundle}/{name}" from the built-in resources at once; the callback runs only when the picture exists.</summary>
    public static void LoadResourceTexture(string bundle, string name, object? owner, Action<Texture>? callback)
    {
        if (GameEngine.RequireCurrent().Resources.Load<Texture>(PicturePath(bundle, name)) is { } texture)
        {
            callback?.Invoke(texture);
        }
    }

    private static string UiPicturePath(string bundle, string name) => string.Format(CultureInfo.InvariantCulture, "textures/ui/{0}/{1}", bundle, name);

    // The image may have been destroyed while the picture loaded; nothing is shown then.
    private static bool ShowOn(Image? image, IObject handle, string path)
    {
        if (!EngineObject.IsAlive(image))
        {
            return false;
        }

        image!.sprite = handle.Get<Texture>(image) is null ? null : path;
        return true;
    }

    private static string PicturePath(string bundle, string name) => string.Format(CultureInfo.InvariantCulture, "textures/{0}/{1}", bundle, name);

    private static void LoadPicture(string path, object? owner, Action<Texture?>? callback) =>
        App.Res.LoadAsync<Texture>(path, handle => Deliver(handle, owner, callback), LoadTypes.AssetBundle);

    // The owner may have been destroyed while the picture loaded; its callback must not run then.
    private static void Deliver(IObject handle, object? owner, Action<Texture?>? callback)
    {
        bool ownerAlive = owner is not null && (owner is not EngineObject o || EngineObject.IsAlive(o));
        if (ownerAlive && callback is not null)
        {
            callback(handle.Get<Texture>(owner));
        }
    }

    private void UpdateField(FieldInfo field, object value)
    {
        switch (field.FieldType.Name)
        {
            case "Single":
            case "Int32":
                if (TryConvert(value, field.FieldType, out object? number))
                {
                    field.SetValue(this, number);
                }
                else
                {
                    Log.Error($"{GetType().Name}.{field.Name}: \"{value}\" is not a number; the field is left unchanged.");
                }

                break;
            case "Boolean":
                if (value is bool flag)
                {
                    field.SetValue(this, flag);
                }

                break;
            case "Vector2":
                if (value is Dictionary<string, object?> v2 && v2.ContainsKey("x") && v2.ContainsKey("y"))
                {
                    field.SetValue(this, new Vector2(VectorPart(v2, "x"), VectorPart(v2, "y")));
                }

                break;
            case "Vector3":
                if (value is Dictionary<string, object?> v3 && v3.ContainsKey("x") && v3.ContainsKey("y"))
                {
                    field.SetValue(this, new Vector3(VectorPart(v3, "x"), VectorPart(v3, "y"), VectorPart(v3, "z")));
                }

                break;
        }
    }

    private static float VectorPart(Dictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out object? v)
        && float.TryParse(Convert.ToString(v, CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
            ? f
            : 0f;

    private static bool TryConvert(object? value, Type type, out object? result)
    {
        try
        {
            result = Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
            return result is not float f || float.IsFinite(f);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            result = null;
            return false;
        }
    }
}

/// <summary>The base of every design-table row class, the player record and the tutorial state.</summary>
public class ModelName : ModelData
{
    public ModelName()
    {
    }

    public ModelName(Dictionary<string, object?>? map)
        : base(map)
    {
    }
}
