// Bare Raylib-cs start: what the game's first frame needs from raylib and nothing else. Opens the
// 540 x 960 window and the audio device, loads the game's font at the size the game rasterises it
// (Latin-1 and Latin Extended-A, about as many glyphs as the game's texts need), draws one frame
// (a clear and a line of text) and closes. Timed from outside by bench/start-time.sh, beside the
// game started the same way (--frames 1).
using Raylib_cs;

string font = args.Length > 0 ? args[0] : Path.Combine(AppContext.BaseDirectory, "../../../../../src/Desktop/content/fonts/DejaVuSans.ttf");
int frames = args.Length > 1 ? int.Parse(args[1]) : 1;
var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x17F - 0xA0 + 1)).ToArray();

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "start probe");
Raylib.InitAudioDevice();
var f = Raylib.LoadFontEx(font, 72, codepoints, codepoints.Length);
Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
for (int i = 0; i < frames; i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(30, 40, 60, 255));
    Raylib.DrawTextEx(f, "Loading...", new System.Numerics.Vector2(150, 460), 40, 0, Color.White);
    Raylib.EndDrawing();
}
Raylib.UnloadFont(f);
if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
Raylib.CloseWindow();
