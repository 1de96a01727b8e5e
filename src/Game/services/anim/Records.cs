using System.Numerics;
using Engine;

/// <summary>A list of weather anchor points kept on an object.</summary>
public sealed class NodesCache : Component
{
    public List<Transform> WeatherNodes { get; set; } = new();
}

/// <summary>One placed object of an exported level: what it is and where.</summary>
public sealed class ExportBaseObj
{
    /// <summary>-1 until the object is given an id.</summary>
    public int propCreateId { get; set; } = -1;

    public Vector3 Position { get; set; }

    public Vector3 EulerValues { get; set; }

    public Vector3 ScaleValue { get; set; }
}

/// <summary>The placed objects of an exported level.</summary>
public sealed class ExportLevelData
{
    public List<ExportBaseObj> LevelDatas { get; set; } = new();
}
