/*
 * Binds OpenAL functions to static function pointers, which OpenAlAudioOutput uses to open a
 * device and stream blocks to one source. Load fills the pointers by export name and must succeed
 * before any of them, or GetSource, is called. The alc functions deal with devices and contexts,
 * while the al functions act on whichever context is current, so the caller makes its own current
 * first. A failed al call does not throw: it leaves a code that the caller must fetch with
 * alGetError.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Waketrail.Engine.Desktop.Audio;

/// <summary>
/// The few OpenAL entry points the streaming output needs, called through function pointers so that no call
/// marshals or allocates. The library is the one MonoGame ships and imports as "openal", found the way MonoGame's
/// own imports find it (beside its assembly or under the runtime's native folders), loaded once per process.
/// </summary>
internal static unsafe class OpenAl
{
    public const int NoError = 0;
    public const int SourceRelative = 0x202;
    public const int Looping = 0x1007;
    /// <summary>
    /// Set to 0 on a stopped source, this detaches its whole queue; Close does so before deleting
    /// the buffers, because a buffer still attached to a source cannot be deleted.
    /// </summary>
    public const int Buffer = 0x1009;
    public const int SourceState = 0x1010;
    public const int Playing = 0x1012;
    public const int Stopped = 0x1014;
    public const int BuffersQueued = 0x1015;
    /// <summary>
    /// The upper limit on what alSourceUnqueueBuffers may take back; once a source has stopped, its
    /// whole queue counts as processed.
    /// </summary>
    public const int BuffersProcessed = 0x1016;
    public const int FormatStereo16 = 0x1103;
    /// <summary>
    /// Asked of the device through alcGetIntegerv, not of a source.
    /// </summary>
    public const int AlcConnected = 0x313;

    /// <summary>
    /// These signatures must match the native ones by hand, as nothing checks them. Handles are
    /// nint, source and buffer names uint, and the byte results are booleans where 0 means failure.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<byte*, nint> alcOpenDevice;
    public static delegate* unmanaged[Cdecl]<nint, byte> alcCloseDevice;
    public static delegate* unmanaged[Cdecl]<nint, int*, nint> alcCreateContext;
    public static delegate* unmanaged[Cdecl]<nint, byte> alcMakeContextCurrent;
    public static delegate* unmanaged[Cdecl]<nint, void> alcDestroyContext;
    public static delegate* unmanaged[Cdecl]<nint> alcGetCurrentContext;
    public static delegate* unmanaged[Cdecl]<nint, int, int, int*, void> alcGetIntegerv;
    /// <summary>
    /// Reading the error also clears it, so Open calls this once to drop a stale code before it
    /// starts checking.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<int> alGetError;
    public static delegate* unmanaged[Cdecl]<int, uint*, void> alGenSources;
    public static delegate* unmanaged[Cdecl]<int, uint*, void> alDeleteSources;
    public static delegate* unmanaged[Cdecl]<int, uint*, void> alGenBuffers;
    public static delegate* unmanaged[Cdecl]<int, uint*, void> alDeleteBuffers;
    public static delegate* unmanaged[Cdecl]<uint, int, int, void> alSourcei;
    public static delegate* unmanaged[Cdecl]<uint, int, int*, void> alGetSourcei;
    public static delegate* unmanaged[Cdecl]<uint, void> alSourcePlay;
    public static delegate* unmanaged[Cdecl]<uint, void> alSourceStop;
    public static delegate* unmanaged[Cdecl]<uint, int, uint*, void> alSourceQueueBuffers;
    /// <summary>
    /// Writes the names it removes to the pointer, which needs room for as many as the count asks
    /// for.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<uint, int, uint*, void> alSourceUnqueueBuffers;
    /// <summary>
    /// The size is in bytes, not samples or frames: a full block of 1024 stereo frames is 2048
    /// shorts, passed as 4096. The data is copied, so the caller can refill its array straight
    /// afterwards.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<uint, int, void*, int, int, void> alBufferData;

    private static bool s_loaded;

    /// <summary>Loads the library and its entry points; throws (DllNotFoundException, EntryPointNotFoundException) when it cannot.</summary>
    public static void Load()
    {
        if (s_loaded) return;
        // The handle is not kept or freed, since the pointers are valid only while the library
        // stays loaded.
        nint lib = NativeLibrary.Load("openal", typeof(Game).Assembly, null);
        alcOpenDevice = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(lib, "alcOpenDevice");
        alcCloseDevice = (delegate* unmanaged[Cdecl]<nint, byte>)NativeLibrary.GetExport(lib, "alcCloseDevice");
        alcCreateContext = (delegate* unmanaged[Cdecl]<nint, int*, nint>)NativeLibrary.GetExport(lib, "alcCreateContext");
        alcMakeContextCurrent = (delegate* unmanaged[Cdecl]<nint, byte>)NativeLibrary.GetExport(lib, "alcMakeContextCurrent");
        alcDestroyContext = (delegate* unmanaged[Cdecl]<nint, void>)NativeLibrary.GetExport(lib, "alcDestroyContext");
        alcGetCurrentContext = (delegate* unmanaged[Cdecl]<nint>)NativeLibrary.GetExport(lib, "alcGetCurrentContext");
        alcGetIntegerv = (delegate* unmanaged[Cdecl]<nint, int, int, int*, void>)NativeLibrary.GetExport(lib, "alcGetIntegerv");
        alGetError = (delegate* unmanaged[Cdecl]<int>)NativeLibrary.GetExport(lib, "alGetError");
        alGenSources = (delegate* unmanaged[Cdecl]<int, uint*, void>)NativeLibrary.GetExport(lib, "alGenSources");
        alDeleteSources = (delegate* unmanaged[Cdecl]<int, uint*, void>)NativeLibrary.GetExport(lib, "alDeleteSources");
        alGenBuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)NativeLibrary.GetExport(lib, "alGenBuffers");
        alDeleteBuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)NativeLibrary.GetExport(lib, "alDeleteBuffers");
        alSourcei = (delegate* unmanaged[Cdecl]<uint, int, int, void>)NativeLibrary.GetExport(lib, "alSourcei");
        alGetSourcei = (delegate* unmanaged[Cdecl]<uint, int, int*, void>)NativeLibrary.GetExport(lib, "alGetSourcei");
        alSourcePlay = (delegate* unmanaged[Cdecl]<uint, void>)NativeLibrary.GetExport(lib, "alSourcePlay");
        alSourceStop = (delegate* unmanaged[Cdecl]<uint, void>)NativeLibrary.GetExport(lib, "alSourceStop");
        alSourceQueueBuffers = (delegate* unmanaged[Cdecl]<uint, int, uint*, void>)NativeLibrary.GetExport(lib, "alSourceQueueBuffers");
        alSourceUnqueueBuffers = (delegate* unmanaged[Cdecl]<uint, int, uint*, void>)NativeLibrary.GetExport(lib, "alSourceUnqueueBuffers");
        alBufferData = (delegate* unmanaged[Cdecl]<uint, int, void*, int, int, void>)NativeLibrary.GetExport(lib, "alBufferData");
        // Set last, so a load that threw halfway is not taken for complete and a later call starts
        // again.
        s_loaded = true;
    }

    /// <summary>The source's integer property <paramref name="param"/>.</summary>
    public static int GetSource(uint source, int param)
    {
        // Stays 0 if the query fails, which callers read as nothing processed and not playing.
        int value = 0;
        alGetSourcei(source, param, &value);
        return value;
    }
}
