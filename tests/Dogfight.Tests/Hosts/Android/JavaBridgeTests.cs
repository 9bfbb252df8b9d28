using Dogfight.Hosts.Android;

namespace Dogfight.Tests.Hosts.Android;

public sealed class JavaBridgeTests
{
    [Fact]
    public void The_desktop_runtime_has_a_current_activity_with_its_application_context()
    {
        var bridge = JavaBridge.Desktop();
        using (var player = bridge.Open(JavaBridge.PlayerClass))
        {
            Assert.Equal(1, bridge.OpenHandles);
            var activity = player.GetStatic(JavaBridge.CurrentActivityField)!;
            Assert.Equal(JavaBridge.ActivityClass, activity.ClassName);
            Assert.Equal(JavaBridge.ApplicationClass, activity.Call(JavaBridge.ApplicationContextMethod)!.ClassName);
            // Disposing here means the using block disposes a second time; the final count of 0
            // shows that this second call is not subtracted again.
            player.Dispose();
            Assert.Throws<JavaException>(() => player.GetStatic(JavaBridge.CurrentActivityField));
        }

        Assert.Equal(0, bridge.OpenHandles);
    }

    [Fact]
    public void Unknown_classes_fields_and_methods_fail_with_the_java_error()
    {
        var bridge = JavaBridge.Desktop();
        Assert.Equal("ClassNotFoundException: no.such.Class", Assert.Throws<JavaException>(() => bridge.Open("no.such.Class")).Message);
        // A failed Open must not leave a handle counted.
        Assert.Equal(0, bridge.OpenHandles);
        using var player = bridge.Open(JavaBridge.PlayerClass);
        Assert.Equal($"NoSuchFieldError: {JavaBridge.PlayerClass}.missing", Assert.Throws<JavaException>(() => player.GetStatic("missing")).Message);
        var activity = player.GetStatic(JavaBridge.CurrentActivityField)!;
        Assert.Equal($"NoSuchMethodError: {JavaBridge.ActivityClass}.finish()", Assert.Throws<JavaException>(() => activity.Call("finish")).Message);
    }
}
