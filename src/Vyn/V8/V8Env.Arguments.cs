using Microsoft.ClearScript;

namespace Vyn.Runtime.V8;

// The argument stack of jvm_call and how a call's function and arguments reach the script side.
internal sealed unsafe partial class V8Env
{
    /// <summary>The most arguments a call passes through the shared memory; more go as a list.</summary>
    const int SharedArgs = 15;

    // The kinds of a value as the call helper reads them (kept equal to those in Bridge.js).
    const int NumberArg = 0;
    const int ObjectArg = 1;
    const int PassedArg = 2;
    const int UndefinedArg = 3;
    const int NullArg = 4;
    const int FalseArg = 5;
    const int TrueArg = 6;

    /// <summary>A pushed value without a box: a number or an object's slot in <see cref="number"/>, a string in
    /// <see cref="text"/>.</summary>
    struct Pushed
    {
        public int kind;
        public double number;
        public string? text;
    }

    Pushed[] args = new Pushed[16];
    public int argTop;

    public void PushArg(nint h) => Push(Classify(h));

    public void PushNumber(double value) => Push(new Pushed { kind = NumberArg, number = value });

    public void PushText(string value) => Push(new Pushed { kind = PassedArg, text = value });

    void Push(in Pushed value)
    {
        if (argTop == args.Length) Array.Resize(ref args, args.Length * 2);
        args[argTop++] = value;
    }

    public void CutArgs(int mark)
    {
        for (int i = argTop - 1; i >= mark; i--) args[i].text = null;
        if (mark < argTop) argTop = mark;
    }

    /// <summary>A handle's value as it crosses; a slot whose object is gone reads as undefined.</summary>
    Pushed Classify(nint h)
    {
        switch (Handle.Kind(h))
        {
            case Handle.SlotKind:
                return slots.TryIndex(h, out int slot) ? new Pushed { kind = ObjectArg, number = slot } : new Pushed { kind = UndefinedArg };
            case Handle.StackKind:
            {
                ref var v = ref ValueStack.Get(h);
                return v.value == ValueStack.Number ? new Pushed { kind = NumberArg, number = v.number } : new Pushed { kind = PassedArg, text = (string)v.value! };
            }
            case Handle.ArgumentKind:
            {
                ref var a = ref V8Frames.Argument(h);
                return a.text != null ? new Pushed { kind = PassedArg, text = a.text } : new Pushed { kind = NumberArg, number = a.number };
            }
        }
        return h switch
        {
            0 or Handle.Undefined => new Pushed { kind = UndefinedArg },
            Handle.Null => new Pushed { kind = NullArg },
            Handle.False => new Pushed { kind = FalseArg },
            Handle.True => new Pushed { kind = TrueArg },
            _ => throw new ArgumentException($"not a value handle: {h}"),
        };
    }

    /// <summary>Writes the function and the last <paramref name="n"/> pushed arguments into the shared memory; the
    /// strings among them, which cannot go there, are the helper's arguments.</summary>
    object?[] Share(in Pushed f, int from, int n)
    {
        flags[CountFlag] = n;
        int texts = Put(0, f, 0);
        for (int i = 0; i < n; i++) texts = Put(i + 1, args[from + i], texts);
        if (texts == 0) return [];
        var passed = new object?[texts];
        if (f.kind == PassedArg) passed[(int)values[0]] = f.text;
        for (int i = 0; i < n; i++)
        {
            if (args[from + i].kind == PassedArg) passed[(int)values[i + 1]] = args[from + i].text;
        }
        return passed;
    }

    int Put(int at, in Pushed v, int texts)
    {
        kinds[at] = v.kind;
        if (v.kind == PassedArg) values[at] = texts++;
        else values[at] = v.number;
        return texts;
    }

    /// <summary>The wide call helper's arguments: a kind letter per value (o for a slot), the function, the last
    /// <paramref name="n"/> pushed arguments.</summary>
    object?[] Wide(in Pushed f, int from, int n)
    {
        var call = new object?[n + 2];
        var kindLetters = new char[n + 1];
        call[1] = Boxed(f);
        kindLetters[0] = f.kind == ObjectArg ? 'o' : 'p';
        for (int i = 0; i < n; i++)
        {
            call[i + 2] = Boxed(args[from + i]);
            kindLetters[i + 1] = args[from + i].kind == ObjectArg ? 'o' : 'p';
        }
        call[0] = new string(kindLetters);
        return call;
    }

    static object? Boxed(in Pushed v) => v.kind switch
    {
        NumberArg => v.number,
        ObjectArg => (int)v.number,
        PassedArg => v.text,
        NullArg => null,
        FalseArg => s_false,
        TrueArg => s_true,
        _ => Undefined.Value,
    };
}
