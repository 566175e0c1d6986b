namespace Siegeward.Engine.Animation;

/// <summary>A rig file that cannot be used, with the file and the field at fault in the message.</summary>
public sealed class AnimationLoadException(string file, string field, string problem, Exception? inner = null)
    : Exception($"{file}: {field}: {problem}", inner)
{
    public string File { get; } = file;

    public string Field { get; } = field;
}
