using Engine.Host;

namespace Zelvo;

/// <summary>The host application's activity, read from its activity class.</summary>
public static class HostActivity
{
    public const string ClassName = "com.nolvi.activity.NolviMainActivity";
    public const string FieldName = "currentActivity";

    public static JavaObject? Of(JavaClass activityClass) => activityClass.GetStatic<JavaObject>(FieldName);

    /// <summary>The activity, read anew through the caller's own handle of the activity class, made on first use.</summary>
    public static JavaObject? Through(ref JavaClass? activityClass) => Of(activityClass ??= new JavaClass(ClassName));
}
