namespace Brimvale;

/// <summary>
/// The little of the Java machine the Android bridge needs: static methods of one class called by name, with
/// boxed long, int, float, bool and string arguments, and a way to attach a worker thread and detach it again.
/// </summary>
public interface IJavaInterop
{
    void CallStatic(string className, string method, object?[] args);
    string? CallStaticString(string className, string method, object?[] args);
    bool CallStaticBool(string className, string method, object?[] args);
    int CallStaticInt(string className, string method, object?[] args);
    void AttachCurrentThread();
    void DetachCurrentThread();
}

/// <summary>The interop in use; none exists off a phone, so every call fails until one is installed.</summary>
public static class JavaInterop
{
    private static IJavaInterop? current;

    public static IJavaInterop Current
    {
        get => current ??= new MissingJavaInterop();
        set => current = value;
    }

    internal static void ResetStatics() => current = null;

    private sealed class MissingJavaInterop : IJavaInterop
    {
        public void CallStatic(string className, string method, object?[] args) => throw Missing(method);
        public string? CallStaticString(string className, string method, object?[] args) => throw Missing(method);
        public bool CallStaticBool(string className, string method, object?[] args) => throw Missing(method);
        public int CallStaticInt(string className, string method, object?[] args) => throw Missing(method);
        public void AttachCurrentThread() { }
        public void DetachCurrentThread() { }

        private static PlatformNotSupportedException Missing(string method) =>
            new($"no Java machine to call {method}");
    }
}
