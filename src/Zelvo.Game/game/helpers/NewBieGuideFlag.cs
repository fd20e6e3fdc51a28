using Engine;
using Engine.Content;
using Engine.Scripting;

/// <summary>A marker the scripts' newbie guide finds objects by; it has no behaviour.</summary>
[ScriptFacing]
[ContentType]
public sealed class NewBieGuideFlag : Behaviour
{
    public string flag = "";
    public string sb_flag = "";
}
