using System.Numerics;
using Engine;
using Engine.Content;

/// <summary>
/// Before its first frame: scales a picture of the design size so that it covers the screen (or fits its width or
/// height when forced). The depth scale is set to 0.
/// </summary>
[ContentType]
public sealed class FullImageAdapter : Behaviour
{
    [ContentField]
    public bool forceWidth;
    [ContentField]
    public bool forceHeight;
    [ContentField]
    public float width = 1920;
    [ContentField]
    public float height = 1080;

    protected override void Start()
    {
        var design = width / height;
        var screen = (float)Screen.Width / Screen.Height;
        var k = forceWidth ? screen / design
            : forceHeight ? design / screen
            : screen > design ? screen / design : design / screen;
        Transform.LocalScale = new Vector3(k, k, 0);
    }
}
