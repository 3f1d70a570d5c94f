using System.Runtime.InteropServices;

namespace Wobble.Render.Gpu;

/// <summary>
/// The few OpenGL 1.x calls rlgl does not wrap (depth-only clears, shadow compare mode), taken
/// from the system GL library that the window's context already uses. When it cannot be
/// reached the renderer falls back to what rlgl offers.
/// </summary>
internal static partial class Gl
{
    public const int DepthBufferBit = 0x100;
    public const int Texture2D = 0x0DE1;
    public const int TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, Linear = 0x2601;
    public const int TextureWrapS = 0x2802, TextureWrapT = 0x2803, ClampToEdge = 0x812F;
    public const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;

    private const string Library = "libGL.so.1";

    [LibraryImport(Library, EntryPoint = "glClear")]
    private static partial void ClearNative(int mask);

    [LibraryImport(Library, EntryPoint = "glFlush")]
    private static partial void FlushNative();

    /// <summary>Hands what is queued to the driver, so a software rasterizer starts on it while more is submitted.</summary>
    public static void Flush()
    {
        if (Available) FlushNative();
    }

    [LibraryImport(Library, EntryPoint = "glFinish")]
    private static partial void FinishNative();

    /// <summary>Waits until the driver has drawn everything queued (pass timing only: it stalls the pipeline).</summary>
    public static void Finish()
    {
        if (Available) FinishNative();
    }

    [LibraryImport(Library, EntryPoint = "glTexParameteri")]
    private static partial void TexParameteriNative(int target, int name, int value);

    [LibraryImport(Library, EntryPoint = "glBindTexture")]
    private static partial void BindTextureNative(int target, uint texture);

    private static bool? available;

    /// <summary>Whether the calls reach a GL library (checked once).</summary>
    public static bool Available
    {
        get
        {
            if (available is { } a) return a;
            try
            {
                available = OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Library, out _);
            }
            catch
            {
                available = false;
            }
            return available.Value;
        }
    }

    public static void ClearDepth()
    {
        if (Available) ClearNative(DepthBufferBit);
    }

    /// <summary>Turns a depth texture into one sampled with hardware comparison and bilinear filtering.</summary>
    public static bool MakeShadowSampler(uint texture)
    {
        if (!Available) return false;
        try
        {
            BindTextureNative(Texture2D, texture);
            TexParameteriNative(Texture2D, TextureMinFilter, Linear);
            TexParameteriNative(Texture2D, TextureMagFilter, Linear);
            TexParameteriNative(Texture2D, TextureWrapS, ClampToEdge);
            TexParameteriNative(Texture2D, TextureWrapT, ClampToEdge);
            TexParameteriNative(Texture2D, TextureCompareMode, CompareRefToTexture);
            TexParameteriNative(Texture2D, TextureCompareFunc, Lequal);
            BindTextureNative(Texture2D, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            available = false;
            return false;
        }
    }
}
