/*
 * Makes xUnit run window test methods with no synchronization context, by replacing its chain of
 * runners down to the call itself. The discoverers, which the window fact and theory attributes
 * name by string, create the test cases. A case's RunAsync starts a case runner, which creates a
 * WindowTestRunner, which creates the WindowTestInvoker where the context is removed. The types
 * above the invoker change no behaviour of their own; they exist because each stock type would
 * create the stock next one, so a break anywhere in the chain brings the context back.
 */
using System.ComponentModel;
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Brimvale.Render.Tests;

// The window's GL context is current on one thread only; a GL call from any other does nothing and reports no error,
// so the pictures come back black. The runner wraps each test method in a context that counts the continuations
// posted to it and, when any are still pending at the end, resumes on another thread, carrying every later window
// test away from the context's thread. Window tests therefore run their methods without a context, as the program's
// frame loop does: continuations go to the thread pool and the runner stays on its thread.

public sealed class WindowFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    /// <summary>
    /// The base discoverer still checks the method, for instance that a fact has no parameters, and
    /// calls this to build the case.
    /// </summary>
    protected override IXunitTestCase CreateTestCase(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        new WindowTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method);
}

/// <summary>
/// Both overrides are needed, because xUnit chooses between them by whether the theory's rows can
/// be listed at discovery.
/// </summary>
public sealed class WindowTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    /// <summary>
    /// Called for a row known at discovery. The row becomes the case's arguments, so it runs like a
    /// fact with parameters: InlineData(0) and InlineData(400) give two separate cases.
    /// </summary>
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForDataRow(ITestFrameworkDiscoveryOptions options, ITestMethod method,
        IAttributeInfo attribute, object[] row) =>
        [new WindowTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, row)];

    /// <summary>
    /// Called when the rows cannot be listed or serialized beforehand. One case then stands for the
    /// whole theory and its rows are read when it runs.
    /// </summary>
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForTheory(ITestFrameworkDiscoveryOptions options, ITestMethod method,
        IAttributeInfo attribute) =>
        [new WindowTheoryTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method)];
}

/// <summary>
/// Serves both facts and single theory rows. It adds no state to the base case, so the base
/// serialization covers it.
/// </summary>
public sealed class WindowTestCase : XunitTestCase
{
    /// <summary>
    /// xUnit creates the case through this constructor when it restores a serialized one, then
    /// fills it in. It must stay public and without parameters; the attributes keep it out of
    /// ordinary use.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [Obsolete("For deserialization only.")]
    public WindowTestCase() { }

    public WindowTestCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method, object[]? arguments = null)
        : base(sink, display, options, method, arguments) { }

    /// <summary>
    /// Replaces the base method, which would start the stock runner. The sink goes unused because
    /// this runner's base takes none, unlike the theory runner's.
    /// </summary>
    public override Task<RunSummary> RunAsync(IMessageSink sink, IMessageBus bus, object[] constructorArguments, ExceptionAggregator aggregator,
        CancellationTokenSource cancellation) =>
        new WindowTestCaseRunner(this, DisplayName, SkipReason, constructorArguments, TestMethodArguments, bus, aggregator, cancellation).RunAsync();
}

public sealed class WindowTheoryTestCase : XunitTheoryTestCase
{
    [EditorBrowsable(EditorBrowsableState.Never)]
    [Obsolete("For deserialization only.")]
    public WindowTheoryTestCase() { }

    public WindowTheoryTestCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method)
        : base(sink, display, options, method) { }

    /// <summary>
    /// The sink is passed on here because the theory runner reads the data rows itself and may have
    /// diagnostics to report.
    /// </summary>
    public override Task<RunSummary> RunAsync(IMessageSink sink, IMessageBus bus, object[] constructorArguments, ExceptionAggregator aggregator,
        CancellationTokenSource cancellation) =>
        new WindowTheoryTestCaseRunner(this, DisplayName, SkipReason, constructorArguments, sink, bus, aggregator, cancellation).RunAsync();
}

internal sealed class WindowTestCaseRunner(IXunitTestCase testCase, string displayName, string skipReason, object[] constructorArguments,
    object[] testMethodArguments, IMessageBus bus, ExceptionAggregator aggregator, CancellationTokenSource cancellation)
    : XunitTestCaseRunner(testCase, displayName, skipReason, constructorArguments, testMethodArguments, bus, aggregator, cancellation)
{
    /// <summary>
    /// Hands on the parameters as received, not the runner's own properties of similar names, so
    /// the test runs with exactly what the base class prepared.
    /// </summary>
    protected override XunitTestRunner CreateTestRunner(ITest test, IMessageBus messageBus, Type testClass, object[] constructorArguments,
        MethodInfo testMethod, object[] testMethodArguments, string skipReason, IReadOnlyList<BeforeAfterTestAttribute> beforeAfterAttributes,
        ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource) =>
        new WindowTestRunner(test, messageBus, testClass, constructorArguments, testMethod, testMethodArguments, skipReason, beforeAfterAttributes,
            aggregator, cancellationTokenSource);
}

internal sealed class WindowTheoryTestCaseRunner(IXunitTestCase testCase, string displayName, string skipReason, object[] constructorArguments,
    IMessageSink sink, IMessageBus bus, ExceptionAggregator aggregator, CancellationTokenSource cancellation)
    : XunitTheoryTestCaseRunner(testCase, displayName, skipReason, constructorArguments, sink, bus, aggregator, cancellation)
{
    /// <summary>
    /// Called once for each data row, with that row's converted arguments and, for a generic
    /// method, its resolved form. Using the runner's own method and arguments instead would lose
    /// the row.
    /// </summary>
    protected override XunitTestRunner CreateTestRunner(ITest test, IMessageBus messageBus, Type testClass, object[] constructorArguments,
        MethodInfo testMethod, object[] testMethodArguments, string skipReason, IReadOnlyList<BeforeAfterTestAttribute> beforeAfterAttributes,
        ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource) =>
        new WindowTestRunner(test, messageBus, testClass, constructorArguments, testMethod, testMethodArguments, skipReason, beforeAfterAttributes,
            aggregator, cancellationTokenSource);
}

internal sealed class WindowTestRunner(ITest test, IMessageBus bus, Type testClass, object[] constructorArguments, MethodInfo testMethod,
    object[] testMethodArguments, string skipReason, IReadOnlyList<BeforeAfterTestAttribute> beforeAfterAttributes, ExceptionAggregator aggregator,
    CancellationTokenSource cancellation)
    : XunitTestRunner(test, bus, testClass, constructorArguments, testMethod, testMethodArguments, skipReason, beforeAfterAttributes, aggregator, cancellation)
{
    /// <summary>
    /// Passes on the aggregator it is given, not the runner's property, because exceptions
    /// collected there decide this test's result. The returned decimal is the running time in
    /// seconds.
    /// </summary>
    protected override Task<decimal> InvokeTestMethodAsync(ExceptionAggregator aggregator) =>
        new WindowTestInvoker(Test, MessageBus, TestClass, ConstructorArguments, TestMethod, TestMethodArguments, BeforeAfterAttributes, aggregator,
            CancellationTokenSource).RunAsync();
}

internal sealed class WindowTestInvoker(ITest test, IMessageBus bus, Type testClass, object[] constructorArguments, MethodInfo testMethod,
    object[] testMethodArguments, IReadOnlyList<BeforeAfterTestAttribute> beforeAfterAttributes, ExceptionAggregator aggregator,
    CancellationTokenSource cancellation)
    : XunitTestInvoker(test, bus, testClass, constructorArguments, testMethod, testMethodArguments, beforeAfterAttributes, aggregator, cancellation)
{
    /// <summary>
    /// By this point the base invoker has installed its context, so clearing it earlier would have
    /// no effect. The method runs on the current thread up to its first incomplete await and
    /// resumes on the thread pool, so a window test's GL calls belong before such an await.
    /// </summary>
    protected override object CallTestMethod(object testClassInstance)
    {
        var context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            return base.CallTestMethod(testClassInstance);
        }
        finally
        {
            // Runs when the method returns or throws. An async method may still be pending then,
            // but its awaits so far captured no context, so putting xUnit's own back does not draw
            // them onto it.
            SynchronizationContext.SetSynchronizationContext(context);
        }
    }
}
