using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Tessar.Platform.Rendering;

/// <summary>The GL calls the instanced draws need beyond what Raylib passes on: writing a stretch of a buffer without
/// waiting for the GL, and drawing instances from a given one on (base instance, GL 4.2 or its extension), so that
/// each mesh's vertex array keeps its instance attributes instead of having them set again for every draw. Looked up
/// once the window's GL is current; where one cannot be had, <see cref="CanMap"/> or <see cref="CanDrawFromInstance"/>
/// says so.</summary>
internal sealed unsafe class InstancingGl
{
    const uint ArrayBuffer = 0x8892, MajorVersion = 0x821B, MinorVersion = 0x821C, Extensions = 0x1F03, ExtensionCount = 0x821D;
    const uint MapWrite = 0x2, MapInvalidateRange = 0x4, MapUnsynchronized = 0x20;
    const uint Triangles = 0x4, UnsignedShort = 0x1403;

    readonly delegate* unmanaged<uint, uint, void> bindBuffer;
    readonly delegate* unmanaged<uint, nint, nint, uint, void*> mapBufferRange;
    readonly delegate* unmanaged<uint, byte> unmapBuffer;
    readonly delegate* unmanaged<uint, int, uint, void*, int, uint, void> drawElementsFrom;
    readonly delegate* unmanaged<uint, int, int, int, uint, void> drawArraysFrom;

    public InstancingGl()
    {
        bindBuffer = (delegate* unmanaged<uint, uint, void>)SystemGl.Find("glBindBuffer");
        mapBufferRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)SystemGl.Find("glMapBufferRange");
        unmapBuffer = (delegate* unmanaged<uint, byte>)SystemGl.Find("glUnmapBuffer");
        if (BaseInstanceSupported())
        {
            drawElementsFrom = (delegate* unmanaged<uint, int, uint, void*, int, uint, void>)SystemGl.Find("glDrawElementsInstancedBaseInstance");
            drawArraysFrom = (delegate* unmanaged<uint, int, int, int, uint, void>)SystemGl.Find("glDrawArraysInstancedBaseInstance");
        }
    }

    public bool CanMap => bindBuffer != null && mapBufferRange != null && unmapBuffer != null;
    public bool CanDrawFromInstance => drawElementsFrom != null && drawArraysFrom != null;

    /// <summary>GL 4.2 or later, or the base-instance extension (an exported entry point alone proves nothing: a
    /// dispatching library exports every call whatever the context can do).</summary>
    static bool BaseInstanceSupported()
    {
        var getIntegers = (delegate* unmanaged<uint, int*, void>)SystemGl.Find("glGetIntegerv");
        var getStringAt = (delegate* unmanaged<uint, uint, byte*>)SystemGl.Find("glGetStringi");
        if (getIntegers == null) return false;
        int major = 0, minor = 0, count = 0;
        getIntegers(MajorVersion, &major);
        getIntegers(MinorVersion, &minor);
        if (major > 4 || (major == 4 && minor >= 2)) return true;
        if (getStringAt == null) return false;
        getIntegers(ExtensionCount, &count);
        for (uint i = 0; i < (uint)count; i++)
            if (Marshal.PtrToStringAnsi((nint)getStringAt(Extensions, i)) == "GL_ARB_base_instance") return true;
        return false;
    }

    /// <summary>A new buffer of <paramref name="bytes"/> for vertex data written often.</summary>
    public static uint NewBuffer(int bytes) => Rl.Rlgl.LoadVertexBuffer(null, bytes, true);

    /// <summary>Writes <paramref name="data"/> at <paramref name="offset"/> bytes into <paramref name="vbo"/> without
    /// waiting for draws that read other parts of it; the caller makes sure none reads this stretch.</summary>
    public void Write(uint vbo, int offset, ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty) return;
        if (!CanMap)
        {
            fixed (byte* d = data) Rl.Rlgl.UpdateVertexBuffer(vbo, d, data.Length, offset);
            return;
        }
        bindBuffer(ArrayBuffer, vbo);
        void* p = mapBufferRange(ArrayBuffer, offset, data.Length, MapWrite | MapInvalidateRange | MapUnsynchronized);
        if (p != null)
        {
            data.CopyTo(new Span<byte>(p, data.Length));
            unmapBuffer(ArrayBuffer);
        }
        else
        {
            fixed (byte* d = data) Rl.Rlgl.UpdateVertexBuffer(vbo, d, data.Length, offset);
        }
        bindBuffer(ArrayBuffer, 0);
    }

    public void DrawElements(int indices, int instances, int firstInstance) =>
        drawElementsFrom(Triangles, indices, UnsignedShort, null, instances, (uint)firstInstance);

    public void DrawArrays(int vertices, int instances, int firstInstance) =>
        drawArraysFrom(Triangles, 0, vertices, instances, (uint)firstInstance);
}

/// <summary>Every camera's instances of a frame, end to end in one buffer of two halves used in turn from frame to
/// frame, so that a frame never writes what the frame before may still be drawing from (a fence per half makes sure
/// of it). The buffer stays the same from frame to frame, so each mesh's vertex array can keep pointing its instance
/// attributes at it; <see cref="Generation"/> changes when it had to be made anew (bigger), and they are pointed
/// again.</summary>
internal sealed unsafe class InstanceRing(InstancingGl gl) : IDisposable
{
    readonly nint[] fences = new nint[2];
    int half, used;

    public uint Vbo { get; private set; }
    /// <summary>Instances each half holds.</summary>
    public int Capacity { get; private set; }
    /// <summary>Counts the buffers made: a vertex array set up for another generation points at a buffer let go.</summary>
    public int Generation { get; private set; }

    /// <summary>Starts a frame on the half the frame before last used, once the GL is done with it.</summary>
    public void BeginFrame(long frame)
    {
        half = (int)(frame & 1);
        used = 0;
        SystemGl.WaitFor(ref fences[half]);
    }

    /// <summary>Puts <paramref name="instances"/> after what this frame holds so far; returns the index of the first
    /// among all the buffer's instances (what a draw starts from).</summary>
    public int Append(ReadOnlySpan<Matrix4x4> instances)
    {
        if (instances.IsEmpty) return half * Capacity + used;
        if (used + instances.Length > Capacity)
        {
            // Draws made from the old buffer keep it alive in the GL until they are done.
            if (Vbo != 0) Rl.Rlgl.UnloadVertexBuffer(Vbo);
            Capacity = Math.Max(used + instances.Length, Math.Max(1024, Capacity * 2));
            Vbo = InstancingGl.NewBuffer(Capacity * 2 * sizeof(Matrix4x4));
            Generation++;
            used = 0;
        }
        int first = half * Capacity + used;
        gl.Write(Vbo, first * sizeof(Matrix4x4), MemoryMarshal.AsBytes(instances));
        used += instances.Length;
        return first;
    }

    /// <summary>Marks the end of the frame's draws from this half.</summary>
    public void EndFrame()
    {
        SystemGl.Drop(ref fences[half]);
        fences[half] = SystemGl.Fence();
    }

    public void Dispose()
    {
        SystemGl.Drop(ref fences[0]);
        SystemGl.Drop(ref fences[1]);
        if (Vbo != 0) Rl.Rlgl.UnloadVertexBuffer(Vbo);
        Vbo = 0;
    }
}
