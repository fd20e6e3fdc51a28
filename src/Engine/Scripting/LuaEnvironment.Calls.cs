/*
 * Runs Lua functions, table accesses and coroutines for managed code. A protected call puts the
 * traceback handler at top + 1 and the function above it, so results start at top + 2; afterwards
 * the stack is cut back to top. Failure turns the error value into a LuaScriptException. Call
 * combines BeginCall, CallPushed and EndCall's work, which other callers can use step by step,
 * while Protected does the same around delegates. Resume differs: it drives a separate Lua thread
 * that keeps its own stack between steps.
 */
using System.Runtime.InteropServices;
using System.Text;
using KeraLua;

namespace Engine.Scripting;

/// <summary>Protected calls into Lua from managed code: every call restores the stack and turns Lua errors into exceptions.</summary>
public sealed partial class LuaEnvironment
{
    /// <summary>
    /// The pointer works only as long as the delegate in Callbacks.Traceback is alive, so that
    /// delegate must not be collected.
    /// </summary>
    private static readonly IntPtr TracebackEntry = Marshal.GetFunctionPointerForDelegate(Callbacks.Traceback);

    internal T WithPushed<T>(LuaReference value, Func<Lua, int, T> use)
    {
        ThrowIfDisposed();
        EnsureStack(state);
        var top = state.GetTop();
        try
        {
            Marshaller.Push(state, value);
            // The index is valid only inside the delegate, since the finally block drops the
            // value; use must not return or keep it.
            return use(state, state.GetTop());
        }
        finally
        {
            state.SetTop(top);
        }
    }

    /// <summary>
    /// The read goes through the bridge's get helper inside a protected call, so an error raised in
    /// Lua surfaces as an exception. The first delegate returns the number of arguments it pushed
    /// after the function.
    /// </summary>
    internal object? TableGet(LuaTable table, object key, Type type) => Protected(lua =>
    {
        lua.RawGetInteger(LuaRegistry.Index, helpers.Get);
        Marshaller.Push(lua, table);
        Marshaller.Push(lua, key);
        return 2;
    }, 1, (lua, first, _) => Marshaller.ReadAs(lua, first, type));

    internal void TableSet(LuaTable table, object key, object? value) => Protected(lua =>
    {
        lua.RawGetInteger(LuaRegistry.Index, helpers.Set);
        Marshaller.Push(lua, table);
        Marshaller.Push(lua, key);
        Marshaller.Push(lua, value);
        return 3;
    }, 0, (_, _, _) => 0);

    internal void SetMetaTable(LuaTable table, LuaTable? metatable) => WithPushed(table, (lua, index) =>
    {
        Marshaller.Push(lua, metatable);
        // The metatable is on top and gets popped. The index is absolute, so it still names the
        // table after that push.
        lua.SetMetaTable(index);
        return 0;
    });

    internal Lua State => state;

    internal object?[] Call(LuaFunction function, object?[] args)
    {
        // Stays outside the try block because BeginCall restores the stack itself when it throws.
        var top = BeginCall(function, args.Length);
        try
        {
            foreach (var arg in args) Marshaller.Push(state, arg);
            CallPushed(top, args.Length, MultipleResults);
            // With top at 3 and two results, the handler is at 4, the results at 5 and 6, and the
            // count is 6 - 3 - 1 = 2.
            return ReadAll(state, top + 2, state.GetTop() - top - 1);
        }
        finally
        {
            state.SetTop(top);
        }
    }

    /// <summary>
    /// Pushes the error handler and <paramref name="function"/> with room for its arguments and returns the stack
    /// top to restore; the caller pushes the arguments, then calls <see cref="CallPushed"/> and restores the top.
    /// </summary>
    internal int BeginCall(LuaFunction function, int arguments)
    {
        ThrowIfDisposed();
        EnsureStack(state);
        var top = state.GetTop();
        try
        {
            LuaStack.PushFunction(handle, TracebackEntry);
            // Covers the handler, the function and the arguments the caller has yet to push.
            state.CheckStack(arguments + 2);
            function.Push(state);
            return top;
        }
        catch
        {
            // The caller has no top to restore until this method returns, so a failure here must
            // clean up here.
            state.SetTop(top);
            throw;
        }
    }

    /// <summary>Calls the function that <see cref="BeginCall"/> pushed with its arguments, leaving <paramref name="results"/> results.</summary>
    internal void CallPushed(int top, int arguments, int results)
    {
        if (state.PCall(arguments, results, top + 1) != LuaStatus.OK) throw Failure(state);
    }

    /// <summary>
    /// Must run after BeginCall even if the call failed, and only once the results have been read.
    /// </summary>
    internal void EndCall(int top) => state.SetTop(top);

    internal LuaRoutine.Step Resume(ref LuaReference? thread, ref LuaFunction? function, object?[] args)
    {
        ThrowIfDisposed();
        var arguments = 0;
        // Only the first step creates the coroutine and passes args; later steps resume with no
        // arguments and ignore args.
        if (thread is null)
        {
            var created = state.NewThread();
            // The registry reference keeps the new thread from being collected while no Lua stack
            // holds it.
            thread = new LuaThreadReference(this, state.Ref(LuaRegistry.Index), created);
            created.CheckStack(args.Length + 1);
            Marshaller.Push(created, function);
            foreach (var arg in args) Marshaller.Push(created, arg);
            arguments = args.Length;
            // The function now sits on the coroutine's own stack, so the managed reference is no
            // longer needed.
            function?.Dispose();
            function = null;
        }
        var coroutine = ((LuaThreadReference)thread).Thread;
        var status = coroutine.Resume(state, arguments, out var results);
        if (status is LuaStatus.OK or LuaStatus.Yield)
        {
            // Only the first value is returned: with three results they lie at -3 to -1, and
            // -results is the first.
            var value = results > 0 ? Marshaller.Read(coroutine, -results) : null;
            // Yielded values must be gone before the next resume, and the value has already been
            // read.
            coroutine.SetTop(0);
            return new LuaRoutine.Step(status == LuaStatus.OK, value);
        }
        var message = coroutine.Type(-1) == LuaType.String ? coroutine.ToString(-1, false) : "(error object is not a string)";
        // A failed coroutine keeps its call stack, so the trace can still be taken from it. The
        // text is pushed on the main state and popped there.
        state.Traceback(coroutine, null, 0);
        var trace = state.ToString(-1, false);
        state.Pop(1);
        throw new LuaScriptException(message, trace);
    }

    private object?[] ReadAll(Lua lua, int first, int count)
    {
        var results = new object?[count];
        for (var i = 0; i < count; i++) results[i] = Marshaller.Read(lua, first + i);
        return results;
    }

    /// <summary>Pushes a function and its arguments, calls it protected and reads its results; the stack is restored afterwards.</summary>
    private T Protected<T>(Func<Lua, int> push, int results, Func<Lua, int, int, T> read)
    {
        ThrowIfDisposed();
        var lua = state;
        EnsureStack(lua);
        var top = lua.GetTop();
        try
        {
            LuaStack.PushFunction(handle, TracebackEntry);
            // The delegate must push the function first, then its arguments, and return the count
            // of the arguments alone.
            var arguments = push(lua);
            if (lua.PCall(arguments, results, top + 1) != LuaStatus.OK) throw Failure(lua);
            // The results are read before the finally block removes them, so read must turn them
            // into managed values.
            return read(lua, top + 2, lua.GetTop() - top - 1);
        }
        finally
        {
            lua.SetTop(top);
        }
    }

    private void CallHelper(int helper, Action<Lua> pushArguments, int count) => Protected(lua =>
    {
        lua.RawGetInteger(LuaRegistry.Index, helper);
        pushArguments(lua);
        return count;
    }, 0, (_, _, _) => 0);

    private static LuaScriptException Failure(Lua lua)
    {
        var text = lua.Type(-1) == LuaType.String ? lua.ToString(-1, false) : "(error object is not a string)";
        // Separates the text that the traceback handler appends: "a.lua:1: boom\nstack
        // traceback:\n..." becomes the message "a.lua:1: boom" and a trace starting at "stack
        // traceback:". Without that marker the trace is empty.
        var split = text.IndexOf("\nstack traceback:", StringComparison.Ordinal);
        return split < 0 ? new LuaScriptException(text, "") : new LuaScriptException(text[..split], text[(split + 1)..]);
    }

    private void RunBridgeChunk(string name, int results)
    {
        // The final 0 means no message handler, so no traceback is added here. The chunk's results
        // stay on the stack for the caller to take.
        if (state.LoadBuffer(LuaSources.Read(name), "=bridge", "t") != LuaStatus.OK || state.PCall(0, results, 0) != LuaStatus.OK)
            throw Failure(state);
    }

    /// <summary>Room for the few values a call pushes before its arguments; Lua's push functions do not check.</summary>
    private static void EnsureStack(Lua lua)
    {
        if (!lua.CheckStack(8)) throw new InvalidOperationException("the Lua stack is full");
    }
}
