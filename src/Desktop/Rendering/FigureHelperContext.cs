/*
 * Runs a second GL context on its own thread and passes one reusable job back and forth with the
 * caller. Start creates the context and returns a helper once its thread has built the program.
 * For a pass the caller fills Next, calls Begin, later End, and gives the fence to WaitFor before
 * using the textures. The job is the caller's until Begin and the thread's until End has waited;
 * two semaphores order this, so no lock is needed. On the thread, Run calls DrawJob for each pass,
 * and Dispose stops it before destroying the context.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// A second GL context, sharing the window's buffers, on a thread of its own, that draws part of a pass's figures
/// into a picture of its own (colour and depth) for the window's context to lay over its own by depth. A software
/// rasteriser transforms and sets up every triangle of one context on that context's one driver thread: with a
/// crowd on screen that thread is the frame's bottleneck, and a second context is a second such thread.
///
/// Only for Mesa's rasterisers under GLX (Linux); anything that fails on the way leaves the caller drawing every
/// figure itself. All of this context's GL calls go through entry points of its own: Raylib's are bound to the
/// window's context, so Raylib is never called from this thread.
/// </summary>
public sealed unsafe class FigureHelperContext : IDisposable
{
    /// <summary>One instanced draw of figures of one mesh and colour, their poses from <see cref="Job.FirstRow"/> on.</summary>
    public readonly record struct Draw(uint Positions, uint TexCoords, uint Normals, uint Colours, uint TexCoords2, uint Indices, int IndexCount,
        int Instances, int FirstRow, int Stride, Vector4 Colour, int Triangles);

    /// <summary>What the thread draws in one pass.</summary>
    public sealed class Job
    {
        /// <summary>
        /// Rows of 16 bytes, indexed by Draw.FirstRow. The job is reused from pass to pass, so the
        /// array may be longer than the pass needs: the first RowCount rows are uploaded.
        /// </summary>
        public Vector4[] Rows = [];
        public int RowCount;
        /// <summary>
        /// Byte offset of row 0 in the uniform buffer. A draw binds RowLead + FirstRow * 16, which
        /// GL requires to be a multiple of the context's uniform offset alignment: with an
        /// alignment and lead of 256, FirstRow 32 gives 768 and is accepted, while FirstRow 8 gives
        /// 384 and is an error.
        /// </summary>
        public int RowLead;
        /// <summary>
        /// Drawn in order up to DrawCount; 32 is only the starting length, and the field can be
        /// given a longer array.
        /// </summary>
        public Draw[] Draws = new Draw[32];
        public int DrawCount;
        public Matrix4x4 Mvp;
        public Vector3 ViewPosition, Fog;
        public PassTarget Target;
        /// <summary>
        /// How many triangles may be queued before the commands so far are flushed to the driver;
        /// at 0 each draw is flushed.
        /// </summary>
        public int FlushTriangles;
    }

    private readonly Job _job = new();
    private readonly Thread _thread;
    /// <summary>
    /// _go hands a pass (or the stop) to the thread and _done hands it back. Release and wait also
    /// order memory, which is why _job, _drawn, _fence and _turn can be plain fields.
    /// </summary>
    private readonly SemaphoreSlim _go = new(0), _done = new(0);
    /// <summary>
    /// Set before the last release of _go, so that the thread wakes, sees it and leaves the loop
    /// instead of drawing.
    /// </summary>
    private volatile bool _stopping;
    /// <summary>
    /// True from Begin until End has waited. The thread does not touch it, so Begin, Matches, End
    /// and Dispose have to be called from one thread.
    /// </summary>
    private bool _busy;
    private readonly nint _display, _context;
    /// <summary>
    /// Stays zero unless the context could not be made current without a drawable.
    /// </summary>
    private nint _pbuffer;
    /// <summary>
    /// Null once Open has succeeded. The thread writes it before it sets ready, and Start reads it
    /// after the constructor has waited for that.
    /// </summary>
    private string? _failure;

    /// <summary>Passes drawn on this context so far.</summary>
    public int PassesDrawn { get; private set; }

    /// <summary>Figure draws (instanced groups) made on this context so far.</summary>
    public long GroupsDrawn { get; private set; }

    /// <summary>
    /// Make the second context next to the current (window's) one and start its thread; null, with the reason
    /// logged, when any step fails. Call on the thread the window's context is current on.
    /// </summary>
    /// <param name="major">The GL version asked for (the window's 3.3 unless a caller tests a refusal).</param>
    public static FigureHelperContext? Start(string vertexSource, string fragmentSource, int major = 3, int minor = 3)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            // The new context is made from the window's own display, screen and framebuffer
            // config, because GLX shares objects only between compatible contexts.
            var display = Glx.glXGetCurrentDisplay();
            var shared = Glx.glXGetCurrentContext();
            if (display == 0 || shared == 0) return Refused("no current GLX context");
            int configId = 0, screen = 0;
            // glXQueryContext returns 0 for success, unlike most GLX calls used here.
            if (Glx.glXQueryContext(display, shared, Glx.FbConfigId, &configId) != 0) return Refused("glXQueryContext(GLX_FBCONFIG_ID) failed");
            Glx.glXQueryContext(display, shared, Glx.Screen, &screen);
            // Pairs of attribute and value, ended by 0. A config id names a single config, so the
            // first entry of the returned list is the one wanted.
            int* wanted = stackalloc int[] { Glx.FbConfigId, configId, 0 };
            int found = 0;
            var configs = Glx.glXChooseFBConfig(display, screen, wanted, &found);
            if (configs == 0 || found < 1) return Refused($"glXChooseFBConfig found no config {configId}");
            // The list is Xlib's memory, so each return below frees it with XFree first. The
            // handle read from it is still needed by the thread, for a pbuffer.
            nint config = *(nint*)configs;
            var create = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)Glx.Proc("glXCreateContextAttribsARB");
            if (create is null)
            {
                Glx.XFree(configs);
                return Refused("glXCreateContextAttribsARB is missing");
            }
            int* attributes = stackalloc int[] { Glx.ContextMajor, major, Glx.ContextMinor, minor, Glx.ContextProfile, Glx.CoreProfileBit, 0 };
            nint context;
            // Xlib's default handler ends the process on a protocol error, and a refused GL
            // version can raise one. The handler is shared by the whole process, hence the lock
            // around the swap.
            lock (Glx.ErrorLock)
            {
                Glx.LastError = 0;
                var before = Glx.XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&Glx.OnError);
                context = create(display, config, shared, 1, attributes);
                // X errors arrive late: XSync waits until the server has dealt with the requests
                // sent, so an error from the create call reaches OnError before the previous
                // handler is put back.
                Glx.XSync(display, 0);
                Glx.XSetErrorHandler(before);
                // A handle can come back even though the server reported an error; it is destroyed
                // and counted as a refusal.
                if (Glx.LastError != 0 && context != 0)
                {
                    Glx.glXDestroyContext(display, context);
                    context = 0;
                }
            }
            if (context == 0)
            {
                Glx.XFree(configs);
                return Refused($"glXCreateContextAttribsARB({major}.{minor} core, sharing) refused (X error {Glx.LastError})");
            }
            // Returns only after Open has finished on the new thread, so _failure is settled by
            // the next check.
            var helper = new FigureHelperContext(display, context, config, vertexSource, fragmentSource);
            Glx.XFree(configs);
            if (helper._failure is { } why)
            {
                helper.Dispose();
                return Refused(why);
            }
            return helper;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The runtime throws these at the first call into libGL or libX11 when the library or
            // the function is absent, which is one more reason for the caller to draw alone.
            return Refused(e.Message);
        }
    }

    /// <summary>
    /// Returning null from here lets each failing step of Start log its reason and leave in one
    /// statement.
    /// </summary>
    private static FigureHelperContext? Refused(string why)
    {
        Log.Info($"Figures drawn on the window's context alone: {why}");
        return null;
    }

    /// <summary>
    /// Both handles are stored before the thread starts, since Open reads them there. The wait on
    /// ready makes construction last as long as compiling and linking the shaders.
    /// </summary>
    private FigureHelperContext(nint display, nint context, nint config, string vertexSource, string fragmentSource)
    {
        _display = display;
        _context = context;
        var ready = new ManualResetEventSlim();
        // A GL context is current on one thread at a time, so everything from Open to Close runs
        // on this one. Being a background thread, it does not keep the process alive.
        _thread = new Thread(() => Run(config, vertexSource, fragmentSource, ready)) { IsBackground = true, Name = "figures-gl" };
        _thread.Start();
        ready.Wait();
        ready.Dispose();
    }

    /// <summary>The job to fill for the next <see cref="Begin"/>.</summary>
    public Job Next => _job;

    /// <summary>Hand the filled job to the thread; it starts at once.</summary>
    public void Begin()
    {
        // There is one job and one result slot, so a second pass before End would overwrite the
        // one being drawn.
        if (_busy) throw new InvalidOperationException("a pass is already being drawn");
        _busy = true;
        // From here until End has waited the caller must leave the job alone: the thread is
        // reading it, and End takes DrawCount from it afterwards.
        _go.Release();
    }

    /// <summary>
    /// Wait for the pass handed over by <see cref="Begin"/>: its colour and depth textures (finished on the
    /// driver's side), or zeros when the thread could not draw it.
    /// </summary>
    /// <param name="laid">False when the caller throws the pass away (it is then not counted as drawn).</param>
    public (uint Colour, uint Depth, nint Fence) End(bool laid = true)
    {
        // Without a Begin nothing will release _done, so waiting would block forever; the caller
        // gets zeros instead.
        if (!_busy) return (0, 0, 0);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // Waits until the thread has issued its GL commands, not until the pixels are there; the
        // fence stands for that.
        _done.Wait();
        _waited += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        _busy = false;
        // Ownership of the fence moves to the caller, who hands it to WaitFor. Clearing the field
        // keeps a later pass that fails early from finding this fence again.
        var fence = _fence;
        _fence = 0;
        // A pass can fail after its fence was made, when GL reports an error, so the fence is
        // deleted here whether the pass failed or the caller gave it up.
        if (!_drawn || !laid)
        {
            if (fence != 0) Glx.DeleteSync(fence);
            return (0, 0, 0);
        }
        PassesDrawn++;
        GroupsDrawn += _job.DrawCount;
        // _turn still names the picture just drawn, since the thread flips it only when the next
        // pass starts. The textures of pass n are drawn over in pass n + 2, and a change of size
        // deletes both pairs, so they have to be used before then.
        return (_colour[_turn], _depth[_turn], fence);
    }

    /// <summary>Whether the pass handed over was drawn for this very projection, place and picture.</summary>
    public bool Matches(Matrix4x4 mvp, PassTarget? target, Vector3 viewPosition, Vector3 fog) =>
        _busy && _job.Mvp == mvp && target == _job.Target && _job.ViewPosition == viewPosition && _job.Fog == fog;

    // ------------------------------------------------------------------ the thread

    private Gl _gl;
    /// <summary>
    /// _bonesCapacity is the size of the _bones buffer in bytes, 0 until the first pass allocates
    /// it.
    /// </summary>
    private uint _program, _bones, _bonesCapacity;
    /// <summary>
    /// Uniform locations, looked up once in Open; -1 means the linked program has no such active
    /// uniform, and GL ignores writes to that location.
    /// </summary>
    private int _mvp, _diffuse, _viewPos, _fogColor, _stride;
    private readonly uint[] _framebuffer = new uint[2], _colour = new uint[2], _depth = new uint[2];
    /// <summary>
    /// The size the two pictures were made for, 0 while none are in use, and the index (0 or 1) of
    /// the one drawn last.
    /// </summary>
    private int _width, _height, _turn;
    private nint _fence;
    private bool _drawn;
    private readonly Dictionary<uint, uint> _arrays = new(); // index buffer → this context's vertex array over the shared buffers

    private void Run(nint config, string vertexSource, string fragmentSource, ManualResetEventSlim ready)
    {
        try
        {
            _failure = Open(config, vertexSource, fragmentSource);
        }
        catch (Exception e)
        {
            // An exception that left the thread would end the process, so it becomes a failure
            // text and ready is still set, which frees the waiting constructor.
            _failure = e.Message;
        }
        ready.Set();
        // After a failed Open the thread ends without entering the loop; Start then reads the
        // reason and disposes of the helper.
        if (_failure is not null) return;
        while (true)
        {
            _go.Wait();
            if (_stopping) break;
            try
            {
                _drawn = DrawJob();
            }
            catch (Exception e)
            {
                // One failed pass does not end the thread: End returns zeros for it, and the next
                // Begin is served as usual.
                Log.Warning($"The second figure context failed a pass: {e.Message}");
                _drawn = false;
            }
            // Released after a failure too, or End would wait forever; _drawn tells it which case
            // it was.
            _done.Release();
        }
        // Done here and not in Dispose, because deleting GL objects needs the context current on
        // the calling thread.
        Close();
    }

    /// <summary>
    /// Makes the context current and builds what all passes share: program, uniform locations,
    /// fixed light values and the name of the bone buffer. Returns null on success, otherwise the
    /// reason. The pictures wait for the first pass, when their size is known.
    /// </summary>
    private string? Open(nint config, string vertexSource, string fragmentSource)
    {
        // All drawing goes to framebuffer objects, so no window surface is needed. Where the
        // driver insists on a drawable, a 1x1 pbuffer serves and is never drawn to.
        if (Glx.glXMakeContextCurrent(_display, 0, 0, _context) == 0)
        {
            int* size = stackalloc int[] { Glx.PbufferWidth, 1, Glx.PbufferHeight, 1, 0 };
            _pbuffer = Glx.glXCreatePbuffer(_display, config, size);
            if (_pbuffer == 0 || Glx.glXMakeContextCurrent(_display, _pbuffer, _pbuffer, _context) == 0)
                return "glXMakeContextCurrent refused the second context (with no drawable and with a 1x1 pbuffer)";
        }
        _gl = Gl.Load();
        uint vs = Compile(Gl.VertexShader, vertexSource, out var log);
        if (vs == 0) return "the figure vertex shader did not compile on the second context: " + log;
        uint fs = Compile(Gl.FragmentShader, fragmentSource, out log);
        if (fs == 0) return "the figure fragment shader did not compile on the second context: " + log;
        _program = _gl.CreateProgram();
        _gl.AttachShader(_program, vs);
        _gl.AttachShader(_program, fs);
        // The attribute places Raylib gives its programs, so that one mesh's buffers feed both alike.
        string[] names = ["vertexPosition", "vertexTexCoord", "vertexNormal", "vertexColor", "vertexTangent", "vertexTexCoord2"];
        // Attribute places take effect at the next link, so this comes before LinkProgram. The
        // position in the array is the attribute number (vertexColor is 3, vertexTexCoord2 is 5),
        // and ArrayOf relies on the same numbers. The lambda captures the loop variable, which is
        // fine only because Call runs it at once.
        for (uint i = 0; i < names.Length; i++) Call(names[i], p => _gl.BindAttribLocation(_program, i, p));
        _gl.LinkProgram(_program);
        int linked = 0;
        _gl.GetProgramiv(_program, Gl.LinkStatus, &linked);
        // Shaders still attached are only marked for deletion, and go when the program does.
        _gl.DeleteShader(vs);
        _gl.DeleteShader(fs);
        if (linked == 0) return "the figure program did not link on the second context";
        // Uniform calls act on the program in use, so this has to come before the Set calls below.
        _gl.UseProgram(_program);
        uint block = 0;
        Call("Bones", p => block = _gl.GetUniformBlockIndex(_program, p));
        // GL's invalid index: the block is not in the linked program, or was dropped there as
        // unused.
        if (block == 0xFFFFFFFF) return "the figure program has no bone block on the second context";
        _gl.UniformBlockBinding(_program, block, BoneBuffer.Binding);
        _mvp = Location("mvp");
        _diffuse = Location("colDiffuse");
        _viewPos = Location("viewPos");
        _fogColor = Location("fogColor");
        _stride = Location("boneStride");
        // The light as the window's figure program has it (see StageShader): no flash, no paint, lit.
        SetVec3(Location("lightDir"), Vector3.Normalize(Lighting.Direction));
        // Uniform values stay with the program, so what DrawJob does not vary is sent once here. A
        // light value changed later would not reach this context.
        SetVec3(Location("lightColor"), Lighting.LightColor);
        SetVec3(Location("ambientSky"), Lighting.AmbientSky);
        SetVec3(Location("ambientGround"), Lighting.AmbientGround);
        SetFloat(Location("fogStart"), Lighting.FogStart);
        SetFloat(Location("fogDensity"), Lighting.FogDensity);
        SetFloat(Location("lit"), 1f);
        SetFloat(Location("flash"), 0f);
        SetFloat(Location("paint"), 0f);
        int alignment = 0;
        _gl.GetIntegerv(Gl.UniformBufferOffsetAlignment, &alignment);
        // At least one row of 16 bytes: a driver that reports 4 gives 16, one that reports 256
        // gives 256.
        _alignment = Math.Max(16, alignment);
        uint buffer = 0;
        _gl.GenBuffers(1, &buffer);
        _bones = buffer;
        // GL holds an error until it is asked for, so this one check covers the setup calls above.
        uint error = _gl.GetError();
        if (error != 0) return $"GL error 0x{error:X} setting up the second context";
        return null;
    }

    private int _alignment;

    /// <summary>The bone rows' start in the uniform buffer this context needs (it must be what the window's uses).</summary>
    public int RowLead => _alignment;

    /// <summary>
    /// Draws the whole job into the picture whose turn it is and leaves a fence in _fence. False
    /// means that there is nothing to lay over the window's picture, and End then returns zeros.
    /// </summary>
    private bool DrawJob()
    {
        var job = _job;
        var t = job.Target;
        // An empty target is turned away first: 0 by 0 would equal the starting _width and
        // _height, and Target would report pictures that were never made.
        if (t.TargetWidth <= 0 || t.TargetHeight <= 0) return false;
        if (!Target(t.TargetWidth, t.TargetHeight)) return false;
        // Alternates 0 and 1, so that the window's context can still read the previous picture
        // while this one is drawn.
        _turn ^= 1;
        _gl.BindFramebuffer(Gl.Framebuffer, _framebuffer[_turn]);
        _gl.Viewport(0, 0, t.TargetWidth, t.TargetHeight);
        // glClear obeys the scissor test and the depth mask, so the one is switched off and the
        // other on before the clear.
        _gl.Disable(Gl.ScissorTest);
        _gl.DepthMask(1);
        // Pixels that no figure covers keep alpha 0 and the farthest depth.
        _gl.ClearColor(0, 0, 0, 0);
        _gl.ClearDepth(1.0);
        _gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit);
        // The clear covered the whole target; the figures go only to the pass's own rectangle
        // within it.
        _gl.Viewport(t.X, t.Y, t.Width, t.Height);
        _gl.Enable(Gl.DepthTest);
        _gl.DepthFunc(Gl.Lequal);
        _gl.Enable(Gl.CullFace);
        _gl.CullFaceMode(Gl.Back);
        _gl.FrontFace(Gl.Ccw);
        _gl.Disable(Gl.Blend);
        _gl.UseProgram(_program);

        // The pass's rows, laid out as the window's bone buffer has them.
        int bytes = job.RowLead + job.RowCount * 16 + BoneBuffer.BlockRows * 16;
        _gl.BindBuffer(Gl.UniformBuffer, _bones);
        // The size includes one full block after the last row, because each draw binds BlockRows
        // rows even when it starts near the end. Growing at least twofold keeps reallocation rare:
        // from 4096, a need of 5000 gives 8192 and a need of 10000 gives 10000.
        if (bytes > _bonesCapacity)
        {
            _bonesCapacity = (uint)Math.Max(bytes, _bonesCapacity * 2);
            _gl.BufferData(Gl.UniformBuffer, (nint)_bonesCapacity, null, Gl.DynamicDraw);
        }
        fixed (Vector4* rows = job.Rows) _gl.BufferSubData(Gl.UniformBuffer, job.RowLead, job.RowCount * 16, rows);

        // Matrix4x4 lies in memory row by row, while GL, told not to transpose (the 0 below),
        // reads column by column. Transposing first gives the shader the same rows and columns as
        // job.Mvp.
        var mvp = Matrix4x4.Transpose(job.Mvp);
        _gl.UniformMatrix4fv(_mvp, 1, 0, (float*)&mvp);
        SetVec3(_viewPos, job.ViewPosition);
        SetVec3(_fogColor, job.Fog);
        // Colour and stride are sent only when they change from one draw to the next. The starting
        // values of -1 stand for nothing sent yet, so the first draw sends both.
        var colour = new Vector4(-1);
        int stride = -1, unsent = 0;
        for (int i = 0; i < job.DrawCount; i++)
        {
            ref readonly var d = ref job.Draws[i];
            // Moves the bone block to this draw's first row, so the shader counts its rows from 0
            // whichever draw it is.
            _gl.BindBufferRange(Gl.UniformBuffer, BoneBuffer.Binding, _bones, job.RowLead + d.FirstRow * 16, BoneBuffer.BlockRows * 16);
            if (d.Colour != colour)
            {
                colour = d.Colour;
                _gl.Uniform4fv(_diffuse, 1, (float*)&colour);
            }
            // A single figure has no second pose to step to, so its stride is sent as 0 whatever
            // the draw holds.
            int s = d.Instances > 1 ? d.Stride : 0;
            if (s != stride)
            {
                stride = s;
                _gl.Uniform1i(_stride, s);
            }
            _gl.BindVertexArray(ArrayOf(in d));
            // Indices are 16 bits wide and read from the start of the index buffer held by the
            // vertex array; the null is a byte offset of 0.
            if (d.Instances > 1) _gl.DrawElementsInstanced(Gl.Triangles, d.IndexCount, Gl.UnsignedShort, null, d.Instances);
            else _gl.DrawElements(Gl.Triangles, d.IndexCount, Gl.UnsignedShort, null);
            // Triangles counts one instance. With a limit of 5000, two draws of 800 triangles in 4
            // instances make 3200 and then 6400, so the second one flushes and the count starts
            // again. Flushing on the way lets the driver begin while later draws are still being
            // issued.
            unsent += d.Triangles * d.Instances;
            if (unsent >= job.FlushTriangles)
            {
                _gl.Flush();
                unsent = 0;
            }
        }
        _gl.BindVertexArray(0);
        // The window's context waits for this fence on its driver's side before it reads the picture: this thread
        // and the frame thread go on while the rasteriser fills it.
        _fence = _gl.FenceSync(Gl.SyncGpuCommandsComplete, 0);
        // Without this flush the fence could stay in this context's queue, and the window's
        // context would wait for a signal that never comes.
        _gl.Flush();
        // An error from any call of the pass makes it count as not drawn, even though its fence
        // exists; End deletes that fence.
        return _fence != 0 && _gl.GetError() == 0;
    }

    /// <summary>This context's vertex array over one of the window's figure meshes (buffers as Raylib uploads them).</summary>
    private uint ArrayOf(in Draw d)
    {
        // Vertex arrays, unlike buffers, are not shared between contexts, so this context builds
        // its own at the first draw of a mesh. The index buffer alone is the key: one index buffer
        // must always come with the same vertex buffers, as the others are not looked at on a hit.
        if (_arrays.TryGetValue(d.Indices, out var vao)) return vao;
        _gl.GenVertexArrays(1, &vao);
        _gl.BindVertexArray(vao);
        // The numbers are the places bound in Open. Place 4, vertexTangent, gets no buffer, and
        // the colour bytes are normalised, so 255 reaches the shader as 1.0.
        Attribute(0, d.Positions, 3, Gl.Float, false);
        Attribute(1, d.TexCoords, 2, Gl.Float, false);
        Attribute(2, d.Normals, 3, Gl.Float, false);
        Attribute(3, d.Colours, 4, Gl.UnsignedByte, true);
        Attribute(5, d.TexCoords2, 2, Gl.Float, false);
        // The index buffer binding is part of the vertex array's state, so it is made before the
        // array is unbound.
        _gl.BindBuffer(Gl.ElementArrayBuffer, d.Indices);
        _gl.BindVertexArray(0);
        _arrays[d.Indices] = vao;
        return vao;
    }

    /// <summary>
    /// VertexAttribPointer records whichever buffer is bound to ArrayBuffer at the time, so the
    /// bind must come first. Stride 0 means tightly packed values, one attribute to a buffer.
    /// </summary>
    private void Attribute(uint index, uint buffer, int size, uint type, bool normalised)
    {
        _gl.BindBuffer(Gl.ArrayBuffer, buffer);
        _gl.VertexAttribPointer(index, size, type, (byte)(normalised ? 1 : 0), 0, null);
        _gl.EnableVertexAttribArray(index);
    }

    /// <summary>Two colour and depth pictures of the target's size, drawn in turn.</summary>
    private bool Target(int width, int height)
    {
        // Nearly all passes end here, unless the size changes from pass to pass.
        if (width == _width && height == _height) return true;
        FreeTargets();
        fixed (uint* f = _framebuffer) _gl.GenFramebuffers(2, f);
        fixed (uint* c = _colour) _gl.GenTextures(2, c);
        fixed (uint* d = _depth) _gl.GenTextures(2, d);
        for (int i = 0; i < 2; i++)
        {
            Picture(_colour[i], Gl.Rgba8, Gl.Rgba, Gl.UnsignedByte, width, height);
            Picture(_depth[i], Gl.DepthComponent24, Gl.DepthComponent, Gl.UnsignedInt, width, height);
            _gl.BindFramebuffer(Gl.Framebuffer, _framebuffer[i]);
            _gl.FramebufferTexture2D(Gl.Framebuffer, Gl.ColorAttachment0, Gl.Texture2D, _colour[i], 0);
            _gl.FramebufferTexture2D(Gl.Framebuffer, Gl.DepthAttachment, Gl.Texture2D, _depth[i], 0);
            // Attachments that the driver cannot render to fail the pass, and the caller draws the
            // figures itself.
            if (_gl.CheckFramebufferStatus(Gl.Framebuffer) != Gl.FramebufferComplete)
            {
                Log.Warning("The second figure context's picture is incomplete");
                return false;
            }
        }
        _gl.BindTexture(Gl.Texture2D, 0);
        // Stored only after both pictures proved complete, so a size that failed does not pass the
        // check at the top next time.
        _width = width;
        _height = height;
        return true;
    }

    /// <summary>
    /// Allocates level 0 without pixels. GL's default minifying filter expects mipmaps, and a
    /// texture without them would count as incomplete, so the filter has to be set. Nearest also
    /// keeps depth values from being blended between neighbours.
    /// </summary>
    private void Picture(uint texture, int internalFormat, uint format, uint type, int width, int height)
    {
        _gl.BindTexture(Gl.Texture2D, texture);
        _gl.TexImage2D(Gl.Texture2D, 0, internalFormat, width, height, 0, format, type, null);
        _gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, Gl.Nearest);
        _gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, Gl.Nearest);
        _gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapS, Gl.ClampToEdge);
        _gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapT, Gl.ClampToEdge);
    }

    private void FreeTargets()
    {
        // A width of 0 says that no pictures are in use, which makes a first or repeated call
        // harmless.
        if (_width == 0) return;
        _gl.BindFramebuffer(Gl.Framebuffer, 0);
        fixed (uint* f = _framebuffer) _gl.DeleteFramebuffers(2, f);
        fixed (uint* c = _colour) _gl.DeleteTextures(2, c);
        fixed (uint* d = _depth) _gl.DeleteTextures(2, d);
        _width = _height = 0;
    }

    /// <summary>
    /// Runs on the thread after the stop, with the context still current. It deletes this context's
    /// own objects; the mesh buffers belong to the window's side and are left alone.
    /// </summary>
    private void Close()
    {
        FreeTargets();
        foreach (var vao in _arrays.Values)
        {
            uint v = vao;
            _gl.DeleteVertexArrays(1, &v);
        }
        _arrays.Clear();
        if (_bones != 0)
        {
            uint b = _bones;
            _gl.DeleteBuffers(1, &b);
        }
        if (_program != 0) _gl.DeleteProgram(_program);
        // Waits for the driver to finish, then lets go of the context, so that Dispose can destroy
        // it from another thread.
        _gl.Finish();
        Glx.glXMakeContextCurrent(_display, 0, 0, 0);
    }

    /// <summary>
    /// Returns the shader's name, or 0 with the driver's message in log; a shader that failed is
    /// deleted first. GL names are never 0, so 0 can stand for failure.
    /// </summary>
    private uint Compile(uint kind, string source, out string log)
    {
        uint shader = _gl.CreateShader(kind);
        // No length is passed to ShaderSource, so the source has to end in a NUL byte.
        var bytes = Encoding.UTF8.GetBytes(source + "\0");
        fixed (byte* p = bytes)
        {
            byte* text = p;
            _gl.ShaderSource(shader, 1, &text, null);
        }
        _gl.CompileShader(shader);
        int ok = 0;
        _gl.GetShaderiv(shader, Gl.CompileStatus, &ok);
        log = "";
        if (ok != 0) return shader;
        var buffer = new byte[1024];
        int length = 0;
        fixed (byte* b = buffer) _gl.GetShaderInfoLog(shader, buffer.Length, &length, b);
        // Messages longer than the buffer are cut short, and the clamp keeps an odd length from
        // the driver within it.
        log = Encoding.UTF8.GetString(buffer, 0, Math.Clamp(length, 0, buffer.Length));
        _gl.DeleteShader(shader);
        return 0;
    }

    private int Location(string name)
    {
        int at = -1;
        Call(name, p => at = _gl.GetUniformLocation(_program, p));
        return at;
    }

    /// <summary>
    /// Lends the name to GL as NUL-terminated ASCII. The bytes are pinned only while the action
    /// runs, so it must not keep the pointer.
    /// </summary>
    private static void Call(string name, Action<nint> use)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) use((nint)p);
    }

    /// <summary>
    /// The value is a parameter and so lies on the stack, where its address can be taken without
    /// pinning. A uniform that the linker dropped has location -1 and is skipped.
    /// </summary>
    private void SetVec3(int at, Vector3 value)
    {
        if (at >= 0) _gl.Uniform3fv(at, 1, (float*)&value);
    }

    private void SetFloat(int at, float value)
    {
        if (at >= 0) _gl.Uniform1f(at, value);
    }

    /// <summary>
    /// Stopwatch ticks added up by End. At a frequency of 1,000,000,000 a second, 2,500,000 ticks
    /// read as 2.5 ms in WaitedMilliseconds.
    /// </summary>
    private long _waited;

    /// <summary>Milliseconds the frame thread has waited for this context's passes in all.</summary>
    public double WaitedMilliseconds => _waited * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    public void Dispose()
    {
        // The thread may be in the middle of a pass; ending it first leaves it waiting on _go,
        // where the stop can reach it.
        if (_busy) End();
        if (PassesDrawn > 0)
            Log.Info($"The second figure context drew {GroupsDrawn} figure groups in {PassesDrawn} passes; the frame thread waited {WaitedMilliseconds / PassesDrawn:0.00} ms a pass for it");
        // After a failed Open the thread ends by itself. Otherwise the flag goes up before the
        // release, and Join waits until Close has let go of the context.
        if (_thread.IsAlive)
        {
            _stopping = true;
            _go.Release();
            _thread.Join();
        }
        // Only now, with the thread gone, is nothing using the pbuffer, the context or the
        // semaphores.
        if (_pbuffer != 0) Glx.glXDestroyPbuffer(_display, _pbuffer);
        Glx.glXDestroyContext(_display, _context);
        _go.Dispose();
        _done.Dispose();
    }

    // ------------------------------------------------------------------ entry points

    /// <summary>On the window's context: its driver waits for a pass's fence (see <see cref="End"/>) before what follows.</summary>
    public static void WaitFor(nint fence) => Glx.WaitThenDelete(fence);

    /// <summary>
    /// The GLX and Xlib calls, and the two fence functions that the window's thread needs. They are
    /// kept apart from Gl because _gl is used on the helper's thread alone.
    /// </summary>
    private static class Glx
    {
        public const int FbConfigId = 0x8013, Screen = 0x800C, PbufferWidth = 0x8041, PbufferHeight = 0x8040;
        public const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfile = 0x9126, CoreProfileBit = 1;
        public static readonly object ErrorLock = new();
        /// <summary>
        /// The last X error code, 0 for none. Start resets it under ErrorLock before each attempt.
        /// </summary>
        public static int LastError;

        /// <summary>
        /// Called by Xlib through a raw function pointer, which the attribute makes possible. On
        /// 64-bit the code byte is at offset 32; a code of 0 is stored as 1, so that Start can tell
        /// an error from none.
        /// </summary>
        [UnmanagedCallersOnly]
        public static int OnError(nint display, nint ev)
        {
            // XErrorEvent: type (padded to a pointer), display, resource id, serial, then the error code byte.
            LastError = Math.Max(1, (int)((byte*)ev)[4 * sizeof(nint)]);
            return 0;
        }

        private static delegate* unmanaged<nint, uint, ulong, void> _waitSync;
        private static delegate* unmanaged<nint, void> _deleteSync;

        /// <summary>
        /// Make the current context's driver wait for <paramref name="fence"/> before the commands that follow
        /// (the calling thread goes on), then let the fence go.
        /// </summary>
        public static void WaitThenDelete(nint fence)
        {
            // Looked up at first use and then kept for the life of the process.
            if (_waitSync is null) _waitSync = (delegate* unmanaged<nint, uint, ulong, void>)Proc("glWaitSync");
            // The flags must be 0, and the largest ulong is GL's value for no timeout. Deleting
            // straight afterwards is allowed: GL keeps a fence until the waits on it are over.
            _waitSync(fence, 0, ulong.MaxValue);
            DeleteSync(fence);
        }

        public static void DeleteSync(nint fence)
        {
            if (_deleteSync is null) _deleteSync = (delegate* unmanaged<nint, void>)Proc("glDeleteSync");
            _deleteSync(fence);
        }

        /// <summary>
        /// The name is pinned only for the call, since GLX reads it and keeps no pointer to it.
        /// </summary>
        public static nint Proc(string name)
        {
            var bytes = Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return glXGetProcAddressARB(p);
        }

        /// <summary>
        /// The versioned name is the one present at run time; the plain libGL.so usually comes with
        /// development packages.
        /// </summary>
        private const string Library = "libGL.so.1";
        [DllImport(Library)] public static extern nint glXGetCurrentDisplay();
        [DllImport(Library)] public static extern nint glXGetCurrentContext();
        [DllImport(Library)] public static extern int glXQueryContext(nint display, nint context, int attribute, int* value);
        [DllImport(Library)] public static extern nint glXChooseFBConfig(nint display, int screen, int* attributes, int* count);
        [DllImport(Library)] public static extern nint glXGetProcAddressARB(byte* name);
        [DllImport(Library)] public static extern int glXMakeContextCurrent(nint display, nint draw, nint read, nint context);
        [DllImport(Library)] public static extern void glXDestroyContext(nint display, nint context);
        [DllImport(Library)] public static extern nint glXCreatePbuffer(nint display, nint config, int* attributes);
        [DllImport(Library)] public static extern void glXDestroyPbuffer(nint display, nint pbuffer);
        [DllImport("libX11.so.6")] public static extern int XFree(nint data);
        [DllImport("libX11.so.6")] public static extern int XSync(nint display, int discard);
        [DllImport("libX11.so.6")] public static extern nint XSetErrorHandler(nint handler);
    }

    /// <summary>The GL entry points this context uses, looked up through GLX (valid for any context of the display).</summary>
    private struct Gl
    {
        public const uint VertexShader = 0x8B31, FragmentShader = 0x8B30, CompileStatus = 0x8B81, LinkStatus = 0x8B82;
        public const uint UniformBuffer = 0x8A11, UniformBufferOffsetAlignment = 0x8A34, ArrayBuffer = 0x8892, ElementArrayBuffer = 0x8893, DynamicDraw = 0x88E8;
        public const uint Framebuffer = 0x8D40, ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
        public const uint Texture2D = 0x0DE1, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, TextureWrapS = 0x2802, TextureWrapT = 0x2803;
        /// <summary>
        /// These are int and not uint, because the TexParameteri and TexImage2D parameters they are
        /// passed to are signed.
        /// </summary>
        public const int Nearest = 0x2600, ClampToEdge = 0x812F, Rgba8 = 0x8058, DepthComponent24 = 0x81A6;
        public const uint Rgba = 0x1908, DepthComponent = 0x1902, UnsignedByte = 0x1401, UnsignedShort = 0x1403, UnsignedInt = 0x1405, Float = 0x1406;
        public const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x100, DepthTest = 0x0B71, CullFace = 0x0B44, Blend = 0x0BE2, ScissorTest = 0x0C11;
        public const uint Lequal = 0x0203, Back = 0x0405, Ccw = 0x0901, Triangles = 0x0004, SyncGpuCommandsComplete = 0x9117;
        /// <summary>
        /// Each pointer type must match the C function exactly, as nothing checks it at run time:
        /// GLsizeiptr and GLintptr are nint, GLboolean is byte and a sync object is nint.
        /// </summary>
        public delegate* unmanaged<uint, uint, nint> FenceSync;

        public delegate* unmanaged<uint, uint> CreateShader;
        public delegate* unmanaged<uint, int, byte**, int*, void> ShaderSource;
        public delegate* unmanaged<uint, void> CompileShader;
        public delegate* unmanaged<uint, uint, int*, void> GetShaderiv;
        public delegate* unmanaged<uint, int, int*, byte*, void> GetShaderInfoLog;
        public delegate* unmanaged<uint, void> DeleteShader;
        public delegate* unmanaged<uint> CreateProgram;
        public delegate* unmanaged<uint, uint, void> AttachShader;
        public delegate* unmanaged<uint, uint, nint, void> BindAttribLocation;
        public delegate* unmanaged<uint, void> LinkProgram;
        public delegate* unmanaged<uint, uint, int*, void> GetProgramiv;
        public delegate* unmanaged<uint, void> UseProgram;
        public delegate* unmanaged<uint, void> DeleteProgram;
        public delegate* unmanaged<uint, nint, int> GetUniformLocation;
        public delegate* unmanaged<uint, nint, uint> GetUniformBlockIndex;
        public delegate* unmanaged<uint, uint, uint, void> UniformBlockBinding;
        public delegate* unmanaged<int, int, void> Uniform1i;
        public delegate* unmanaged<int, float, void> Uniform1f;
        public delegate* unmanaged<int, int, float*, void> Uniform3fv;
        public delegate* unmanaged<int, int, float*, void> Uniform4fv;
        public delegate* unmanaged<int, int, byte, float*, void> UniformMatrix4fv;
        public delegate* unmanaged<int, uint*, void> GenBuffers;
        public delegate* unmanaged<int, uint*, void> DeleteBuffers;
        public delegate* unmanaged<uint, uint, void> BindBuffer;
        public delegate* unmanaged<uint, nint, void*, uint, void> BufferData;
        public delegate* unmanaged<uint, nint, nint, void*, void> BufferSubData;
        public delegate* unmanaged<uint, uint, uint, nint, nint, void> BindBufferRange;
        public delegate* unmanaged<int, uint*, void> GenVertexArrays;
        public delegate* unmanaged<int, uint*, void> DeleteVertexArrays;
        public delegate* unmanaged<uint, void> BindVertexArray;
        public delegate* unmanaged<uint, int, uint, byte, int, void*, void> VertexAttribPointer;
        public delegate* unmanaged<uint, void> EnableVertexAttribArray;
        public delegate* unmanaged<uint, int, uint, void*, void> DrawElements;
        public delegate* unmanaged<uint, int, uint, void*, int, void> DrawElementsInstanced;
        public delegate* unmanaged<int, uint*, void> GenTextures;
        public delegate* unmanaged<int, uint*, void> DeleteTextures;
        public delegate* unmanaged<uint, uint, void> BindTexture;
        public delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;
        public delegate* unmanaged<uint, uint, int, void> TexParameteri;
        public delegate* unmanaged<int, uint*, void> GenFramebuffers;
        public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
        public delegate* unmanaged<uint, uint, void> BindFramebuffer;
        public delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D;
        public delegate* unmanaged<uint, uint> CheckFramebufferStatus;
        public delegate* unmanaged<int, int, int, int, void> Viewport;
        public delegate* unmanaged<float, float, float, float, void> ClearColor;
        public delegate* unmanaged<double, void> ClearDepth;
        public delegate* unmanaged<uint, void> Clear;
        public delegate* unmanaged<uint, void> Enable;
        public delegate* unmanaged<uint, void> Disable;
        public delegate* unmanaged<uint, void> DepthFunc;
        public delegate* unmanaged<byte, void> DepthMask;
        public delegate* unmanaged<uint, void> CullFaceMode;
        public delegate* unmanaged<uint, void> FrontFace;
        public delegate* unmanaged<void> Flush;
        public delegate* unmanaged<void> Finish;
        public delegate* unmanaged<uint, int*, void> GetIntegerv;
        public delegate* unmanaged<uint> GetError;

        /// <summary>
        /// Open calls this once, after the context is current. A new entry needs both its field and
        /// its line here, with the same signature in the cast; a field left out stays null, and
        /// calling it crashes. CullFaceMode is glCullFace under another name, since CullFace is
        /// already the constant for Enable.
        /// </summary>
        public static Gl Load() => new()
        {
            CreateShader = (delegate* unmanaged<uint, uint>)Glx.Proc("glCreateShader"),
            ShaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)Glx.Proc("glShaderSource"),
            CompileShader = (delegate* unmanaged<uint, void>)Glx.Proc("glCompileShader"),
            GetShaderiv = (delegate* unmanaged<uint, uint, int*, void>)Glx.Proc("glGetShaderiv"),
            GetShaderInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Glx.Proc("glGetShaderInfoLog"),
            DeleteShader = (delegate* unmanaged<uint, void>)Glx.Proc("glDeleteShader"),
            CreateProgram = (delegate* unmanaged<uint>)Glx.Proc("glCreateProgram"),
            AttachShader = (delegate* unmanaged<uint, uint, void>)Glx.Proc("glAttachShader"),
            BindAttribLocation = (delegate* unmanaged<uint, uint, nint, void>)Glx.Proc("glBindAttribLocation"),
            LinkProgram = (delegate* unmanaged<uint, void>)Glx.Proc("glLinkProgram"),
            GetProgramiv = (delegate* unmanaged<uint, uint, int*, void>)Glx.Proc("glGetProgramiv"),
            UseProgram = (delegate* unmanaged<uint, void>)Glx.Proc("glUseProgram"),
            DeleteProgram = (delegate* unmanaged<uint, void>)Glx.Proc("glDeleteProgram"),
            GetUniformLocation = (delegate* unmanaged<uint, nint, int>)Glx.Proc("glGetUniformLocation"),
            GetUniformBlockIndex = (delegate* unmanaged<uint, nint, uint>)Glx.Proc("glGetUniformBlockIndex"),
            UniformBlockBinding = (delegate* unmanaged<uint, uint, uint, void>)Glx.Proc("glUniformBlockBinding"),
            Uniform1i = (delegate* unmanaged<int, int, void>)Glx.Proc("glUniform1i"),
            Uniform1f = (delegate* unmanaged<int, float, void>)Glx.Proc("glUniform1f"),
            Uniform3fv = (delegate* unmanaged<int, int, float*, void>)Glx.Proc("glUniform3fv"),
            Uniform4fv = (delegate* unmanaged<int, int, float*, void>)Glx.Proc("glUniform4fv"),
            UniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)Glx.Proc("glUniformMatrix4fv"),
            GenBuffers = (delegate* unmanaged<int, uint*, void>)Glx.Proc("glGenBuffers"),
            DeleteBuffers = (delegate* unmanaged<int, uint*, void>)Glx.Proc("glDeleteBuffers"),
            BindBuffer = (delegate* unmanaged<uint, uint, void>)Glx.Proc("glBindBuffer"),
            BufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Glx.Proc("glBufferData"),
            BufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)Glx.Proc("glBufferSubData"),
            BindBufferRange = (delegate* unmanaged<uint, uint, uint, nint, nint, void>)Glx.Proc("glBindBufferRange"),
            GenVertexArrays = (delegate* unmanaged<int, uint*, void>)Glx.Proc("glGenVertexArrays"),
            DeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)Glx.Proc("glDeleteVertexArrays"),
            BindVertexArray = (delegate* unmanaged<uint, void>)Glx.Proc("glBindVertexArray"),
            VertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, void*, void>)Glx.Proc("glVertexAttribPointer"),
            EnableVertexAttribArray = (delegate* unmanaged<uint, void>)Glx.Proc("glEnableVertexAttribArray"),
            DrawElements = (delegate* unmanaged<uint, int, uint, void*, void>)Glx.Proc("glDrawElements"),
            DrawElementsInstanced = (delegate* unmanaged<uint, int, uint, void*, int, void>)Glx.Proc("glDrawElementsInstanced"),
            GenTextures = (delegate* unmanaged<int, uint*, void>)Glx.Proc("glGenTextures"),
            DeleteTextures = (delegate* unmanaged<int, uint*, void>)Glx.Proc("glDeleteTextures"),
            BindTexture = (delegate* unmanaged<uint, uint, void>)Glx.Proc("glBindTexture"),
            TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Glx.Proc("glTexImage2D"),
            TexParameteri = (delegate* unmanaged<uint, uint, int, void>)Glx.Proc("glTexParameteri"),
            GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Glx.Proc("glGenFramebuffers"),
            DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Glx.Proc("glDeleteFramebuffers"),
            BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Glx.Proc("glBindFramebuffer"),
            FramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)Glx.Proc("glFramebufferTexture2D"),
            CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Glx.Proc("glCheckFramebufferStatus"),
            Viewport = (delegate* unmanaged<int, int, int, int, void>)Glx.Proc("glViewport"),
            ClearColor = (delegate* unmanaged<float, float, float, float, void>)Glx.Proc("glClearColor"),
            ClearDepth = (delegate* unmanaged<double, void>)Glx.Proc("glClearDepth"),
            Clear = (delegate* unmanaged<uint, void>)Glx.Proc("glClear"),
            Enable = (delegate* unmanaged<uint, void>)Glx.Proc("glEnable"),
            Disable = (delegate* unmanaged<uint, void>)Glx.Proc("glDisable"),
            DepthFunc = (delegate* unmanaged<uint, void>)Glx.Proc("glDepthFunc"),
            DepthMask = (delegate* unmanaged<byte, void>)Glx.Proc("glDepthMask"),
            CullFaceMode = (delegate* unmanaged<uint, void>)Glx.Proc("glCullFace"),
            FrontFace = (delegate* unmanaged<uint, void>)Glx.Proc("glFrontFace"),
            Flush = (delegate* unmanaged<void>)Glx.Proc("glFlush"),
            Finish = (delegate* unmanaged<void>)Glx.Proc("glFinish"),
            GetIntegerv = (delegate* unmanaged<uint, int*, void>)Glx.Proc("glGetIntegerv"),
            GetError = (delegate* unmanaged<uint>)Glx.Proc("glGetError"),
            FenceSync = (delegate* unmanaged<uint, uint, nint>)Glx.Proc("glFenceSync"),
        };
    }
}
