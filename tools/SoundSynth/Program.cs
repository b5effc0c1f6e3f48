// Writes the game's sound effects and island music as 16-bit mono WAV files, one per clip type, from
// simple synthesis (tones, noise, envelopes). The output is committed with this tool, so the sounds can
// be made again or changed here. Deterministic: the noise comes from a fixed seed.
//
//   dotnet run --project tools/SoundSynth -- src/Dunmere/assets/audio

using System.Buffers.Binary;

// Samples per second, shared by every generator and by the WAV header. LowPass and HighPass work
// per sample, so another rate would also shift what they cut, not only the file size.
const int Rate = 22050;
if (args.Length == 2 && args[0] == "--island-music")
{
    // The islands' downloadable soundtracks: each its own key and pace, twice the built-in loop's length.
    //   dotnet run --project tools/SoundSynth -- --island-music src/Dunmere.Server/content/dlc
    Directory.CreateDirectory(args[1]);
    // The position in this list is what IslandMusic gets: it picks the key, the beat and the first
    // chord. Reordering the names would swap the tunes between the files, so add new ones at the
    // end.
    string[] islands = ["Mediterranean", "Snow", "Forest", "Farmer", "Archipelago", "Luxury", "Organic", "Desert"];
    for (int n = 0; n < islands.Length; n++)
    {
        float[] track = IslandMusic(n);
        // The generators add voices together without minding the sum, so the peak may lie well
        // above 1. Scaling to 0.8 before Wav keeps its clamp from flattening the waves.
        Normalise(track, 0.8f);
        string trackPath = Path.Combine(args[1], islands[n] + "_music_hd.wav");
        File.WriteAllBytes(trackPath, Wav(track));
        Console.WriteLine($"{trackPath}: {track.Length / (double)Rate:0.00} s");
    }
    // Ends the program here, so this mode leaves the sound effects unwritten.
    return;
}

string folder = args.Length > 0 ? args[0] : Path.Combine("src", "Dunmere", "assets", "audio");
Directory.CreateDirectory(folder);

// Each key becomes a file name, and each value is run only when the loop below reaches it. The
// generators that use noise make their own Random from a fixed seed, so adding or reordering
// entries leaves the other sounds unchanged.
var sounds = new Dictionary<string, Func<float[]>>
{
    ["achievement"] = () => Arpeggio([523.25, 659.25, 783.99, 1046.5], 0.11, 0.5),
    ["ambulancesiren"] = () => Siren(1.6, 660, 880, 2.5, square: false),
    ["applause"] = Applause,
    ["carhorn"] = () => Horn(0.45, [415, 523], 0.3),
    ["construction"] = Construction,
    ["demolish"] = Demolish,
    ["firetrucksiren"] = () => Siren(1.8, 500, 1000, 0.9, square: false),
    ["levelup"] = () => Arpeggio([392, 523.25, 659.25, 783.99, 1046.5], 0.09, 0.7),
    ["music"] = Music,
    ["pling"] = () => Bell(1318.5, 0.35),
    ["popup"] = Popup,
    ["policesiren"] = () => Siren(1.6, 700, 950, 3.2, square: true),
    ["shiphorn"] = () => Horn(1.4, [98, 147], 0.45),
    ["speedup"] = SpeedUp,
    ["thunder"] = Thunder,
    ["upgrade"] = Upgrade,
    ["click"] = Click,
    ["bird"] = Bird,
    ["crow"] = Crow,
};

foreach ((string name, Func<float[]> make) in sounds)
{
    float[] samples = make();
    Normalise(samples, 0.8f);
    string path = Path.Combine(folder, name + ".wav");
    File.WriteAllBytes(path, Wav(samples));
    Console.WriteLine($"{path}: {samples.Length / (double)Rate:0.00} s");
}

// A silent buffer, its length cut down to whole samples: 0.05 s gives 1102, not 1102.5.
static float[] Buffer(double seconds) => new float[(int)(seconds * Rate)];

// Gain at time t for a sound of the given length: a straight rise over attack, then 1, then a
// straight fall over release. With length 1.6 and release 0.2, t = 1.5 gives 0.1 / 0.2 = 0.5. The
// attack is tested first, so it wins where the two overlap, and Max keeps times past the end at 0.
static double Envelope(double t, double length, double attack, double release)
{
    if (t < attack)
        return t / attack;
    if (t > length - release)
        return Math.Max(0, (length - t) / release);
    return 1;
}

// Starts a bell every step seconds and lets them overlap. Earlier notes ring longer, yet all end
// inside the buffer: with four notes, step 0.11 and tail 0.5 the buffer is 0.94 s, the first note
// lasts 0.72 s, and the last starts at 0.33 s and ends at 0.885 s.
static float[] Arpeggio(double[] notes, double step, double tail)
{
    double length = (notes.Length * step) + tail;
    float[] s = Buffer(length);
    for (int n = 0; n < notes.Length; n++)
        AddBell(s, notes[n], n * step, tail + ((notes.Length - n) * step * 0.5), 0.6);
    return s;
}

static float[] Bell(double frequency, double length)
{
    float[] s = Buffer(length);
    AddBell(s, frequency, 0, length, 1);
    return s;
}

// Mixes a struck tone into s by adding, so calls can overlap; whatever would pass the end of the
// buffer is dropped.
static void AddBell(float[] s, double frequency, double start, double length, double gain)
{
    int first = (int)(start * Rate);
    for (int i = first; i < s.Length && i < first + (int)(length * Rate); i++)
    {
        double t = (i - first) / (double)Rate;
        // The decay is tied to the length: any bell has fallen to exp(-6), about 0.25 %, when it
        // stops, so cutting it there makes no click.
        double decay = Math.Exp(-t * 6 / length);
        // The second partial sits at 2.01 times the pitch instead of 2, which makes it drift
        // slowly against the others as in real metal.
        double tone = Math.Sin(2 * Math.PI * frequency * t) + (0.35 * Math.Sin(2 * Math.PI * frequency * 2.01 * t)) + (0.15 * Math.Sin(2 * Math.PI * frequency * 3 * t));
        // The t * 400 factor is a 2.5 ms rise that avoids a click at the start.
        s[i] += (float)(gain * decay * Math.Min(1, t * 400) * tone);
    }
}

static float[] Siren(double length, double low, double high, double sweepsPerSecond, bool square)
{
    float[] s = Buffer(length);
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        // How far the pitch is from low to high. The square form jumps between the two; the other
        // glides and starts midway, so 660 to 880 begins at 770 Hz.
        double mix = square ? (Math.Sin(2 * Math.PI * sweepsPerSecond * t) >= 0 ? 1 : 0) : (0.5 + (0.5 * Math.Sin(2 * Math.PI * sweepsPerSecond * t)));
        double f = low + ((high - low) * mix);
        // The phase is summed sample by sample because the frequency changes; computing sin(2 * pi
        // * f * t) from the current f would make the wave jump.
        phase += 2 * Math.PI * f / Rate;
        double tone = Math.Sin(phase) + (0.3 * Math.Sin(2 * phase)) + (0.15 * Math.Sin(3 * phase));
        s[i] = (float)(Envelope(t, length, 0.05, 0.2) * tone);
    }
    return s;
}

static float[] Horn(double length, double[] frequencies, double buzz)
{
    float[] s = Buffer(length);
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        double v = 0;
        foreach (double f in frequencies)
        {
            // A sawtooth from -1 to 1, found from the distance to the nearest whole cycle: t * f =
            // 0.25 gives 0.5, and 0.75 gives -0.5. The buzz share blends it with a pure sine of
            // the same pitch.
            double saw = 2 * ((t * f) - Math.Floor(0.5 + (t * f)));
            v += ((1 - buzz) * Math.Sin(2 * Math.PI * f * t)) + (buzz * saw);
        }
        s[i] = (float)(Envelope(t, length, 0.03, 0.12) * v);
    }
    // Rounds off the sharp edges of the sawtooth, which would otherwise sound harsh.
    LowPass(s, 0.25);
    return s;
}

static float[] Applause()
{
    var random = new Random(7);
    float[] s = Buffer(2.0);
    // Many short claps: bursts of filtered noise at random moments, thinning out at the end.
    for (int c = 0; c < 160; c++)
    {
        double at = random.NextDouble() * 1.8;
        // After 1.3 s about half the claps are skipped. The second random number is drawn only for
        // those late claps, so changing this test shifts all later draws and thus the whole sound.
        if (at > 1.3 && random.NextDouble() < 0.5)
            continue;
        int first = (int)(at * Rate);
        double gain = 0.3 + (random.NextDouble() * 0.7);
        for (int i = 0; i < 0.02 * Rate && first + i < s.Length; i++)
            s[first + i] += (float)(gain * Math.Exp(-i / (0.004 * Rate)) * ((random.NextDouble() * 2) - 1));
    }
    // Takes the low part out of the noise, leaving the claps thin and bright.
    HighPass(s, 0.6);
    return s;
}

static float[] Construction()
{
    // Three hammer knocks on wood: a low thump with a woody click.
    var random = new Random(11);
    float[] s = Buffer(0.9);
    foreach (double at in new[] { 0.0, 0.28, 0.56 })
    {
        int first = (int)(at * Rate);
        for (int i = 0; i < 0.2 * Rate && first + i < s.Length; i++)
        {
            double t = i / (double)Rate;
            // Since t also multiplies the falling term, the heard pitch is 180 - 600t: 180 Hz at
            // the start and 60 Hz at the end of the 0.2 s knock.
            double thump = Math.Sin(2 * Math.PI * (180 - (300 * t)) * t) * Math.Exp(-t * 30);
            double click = ((random.NextDouble() * 2) - 1) * Math.Exp(-t * 120);
            s[first + i] += (float)(thump + (0.6 * click));
        }
    }
    return s;
}

static float[] Demolish()
{
    // A crash of noise that rumbles down, with falling debris.
    var random = new Random(13);
    float[] s = Buffer(1.4);
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        s[i] = (float)(((random.NextDouble() * 2) - 1) * Math.Exp(-t * 3) * Math.Min(1, t * 200));
    }
    // Filters the crash alone. The debris is added afterwards so that it stays sharp above the
    // dull rumble.
    LowPass(s, 0.12);
    for (int d = 0; d < 25; d++)
    {
        // Debris starts between 0.2 and 1.2 s, so the last 0.03 s piece still ends within the 1.4
        // s buffer.
        int first = (int)((0.2 + (random.NextDouble() * 1.0)) * Rate);
        for (int i = 0; i < 0.03 * Rate && first + i < s.Length; i++)
            s[first + i] += (float)(0.25 * Math.Exp(-i / (0.006 * Rate)) * ((random.NextDouble() * 2) - 1));
    }
    return s;
}

static float[] Music()
{
    // An eight-bar loop: a gentle ukulele-like melody over bass and chords at 100 beats a minute.
    const double beat = 0.6;
    double[][] chords = [[261.63, 329.63, 392.0], [220.0, 261.63, 329.63], [174.61, 220.0, 261.63], [196.0, 246.94, 293.66]];
    // One entry per beat, 0 being a rest. The 32 entries must match the 8 bars of 4 beats below,
    // since the melody's length sets the buffer: 32 * 0.6 = 19.2 s.
    double[] melody = [659.25, 587.33, 523.25, 587.33, 659.25, 659.25, 659.25, 0, 587.33, 587.33, 587.33, 0, 659.25, 783.99, 783.99, 0,
                       659.25, 587.33, 523.25, 587.33, 659.25, 659.25, 659.25, 659.25, 587.33, 587.33, 659.25, 587.33, 523.25, 0, 0, 0];
    double length = melody.Length * beat;
    float[] s = Buffer(length);
    for (int bar = 0; bar < 8; bar++)
    {
        double[] chord = chords[bar % chords.Length];
        for (int b = 0; b < 4; b++)
        {
            double at = ((bar * 4) + b) * beat;
            // The bass is the chord's first note an octave down on every beat; the full chord
            // joins on the second and fourth beats only.
            AddPluck(s, chord[0] / 2, at, beat * 0.95, 0.5);
            if (b % 2 == 1)
            {
                foreach (double f in chord)
                    AddPluck(s, f, at, beat * 0.8, 0.18);
            }
        }
    }
    for (int n = 0; n < melody.Length; n++)
    {
        if (melody[n] > 0)
            AddBell(s, melody[n], n * beat, beat * 1.4, 0.35);
    }
    // Keep the loop seamless: nothing may ring past the end.
    for (int i = 0; i < 0.05 * Rate; i++)
        s[s.Length - 1 - i] *= (float)(i / (0.05 * Rate));
    return s;
}

static float[] IslandMusic(int island)
{
    // Sixteen bars over the built-in progression, moved to the island's key, with a counter-melody.
    int[] semitones = [2, -3, 5, 0, 7, -5, 3, -2];
    // Twelve semitones double the frequency, so 7 gives a factor of about 1.498 and -5 about
    // 0.749. Every pitch below is multiplied by it, which keeps the intervals intact.
    double shift = Math.Pow(2, semitones[island % semitones.Length] / 12.0);
    // From 0.50 to 0.58 s a beat, so the 64 beats last between 32 and 37.12 s. Islands five apart
    // share a pace but not a key.
    double beat = 0.5 + (0.02 * (island % 5));
    double[][] chords = [[261.63, 329.63, 392.0], [220.0, 261.63, 329.63], [174.61, 220.0, 261.63], [196.0, 246.94, 293.66]];
    double[] melody = [659.25, 587.33, 523.25, 587.33, 659.25, 659.25, 659.25, 0, 587.33, 587.33, 587.33, 0, 659.25, 783.99, 783.99, 0,
                       659.25, 587.33, 523.25, 587.33, 659.25, 659.25, 659.25, 659.25, 587.33, 587.33, 659.25, 587.33, 523.25, 0, 0, 0];
    const int bars = 16;
    float[] s = Buffer(bars * 4 * beat);
    for (int bar = 0; bar < bars; bar++)
    {
        // Each island enters the four-chord cycle at another place while the melody starts from
        // its first note, so the same tune gets different harmony.
        double[] chord = chords[(bar + island) % chords.Length];
        for (int b = 0; b < 4; b++)
        {
            double at = ((bar * 4) + b) * beat;
            AddPluck(s, chord[0] * shift / 2, at, beat * 0.95, 0.5);
            if (b % 2 == 1)
            {
                foreach (double f in chord)
                    AddPluck(s, f * shift, at, beat * 0.8, 0.16);
            }
            // The counter-melody enters in the second half: the chord's third note, an octave up,
            // half a beat after the first and third beats.
            if (bar >= 8 && b % 2 == 0)
                AddBell(s, chord[2] * shift * 2, at + (beat / 2), beat, 0.12);
        }
    }
    for (int n = 0; n < bars * 4; n++)
    {
        // The tune has 32 entries, so it plays twice over the 64 beats.
        double note = melody[n % melody.Length];
        if (note > 0)
            AddBell(s, note * shift, n * beat, beat * 1.4, 0.35);
    }
    // Fades the last 0.05 s to zero, counting back from the final sample, so that the jump to the
    // start of the loop does not click.
    for (int i = 0; i < 0.05 * Rate; i++)
        s[s.Length - 1 - i] *= (float)(i / (0.05 * Rate));
    return s;
}

// Mixes a plucked string into s by adding. Unlike AddBell, its decay runs in seconds whatever the
// length: a 0.57 s note is cut at about 6 % of its level, a shorter one louder.
static void AddPluck(float[] s, double frequency, double start, double length, double gain)
{
    int first = (int)(start * Rate);
    for (int i = 0; i < length * Rate && first + i < s.Length; i++)
    {
        double t = i / (double)Rate;
        // The arcsine of a sine is a triangle wave; 2 / pi scales it to the range -1 to 1.
        double tri = (2 / Math.PI) * Math.Asin(Math.Sin(2 * Math.PI * frequency * t));
        s[first + i] += (float)(gain * Math.Exp(-t * 5) * Math.Min(1, t * 300) * tri);
    }
}

static float[] Popup()
{
    float[] s = Buffer(0.18);
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        // The pitch climbs from 500 to 950 Hz over the 0.18 s.
        phase += 2 * Math.PI * (500 + (2500 * t)) / Rate;
        s[i] = (float)(Math.Sin(phase) * Envelope(t, 0.18, 0.005, 0.1));
    }
    return s;
}

static float[] SpeedUp()
{
    // A rising whoosh with a sparkle on top.
    var random = new Random(17);
    float[] s = Buffer(0.8);
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        phase += 2 * Math.PI * (300 + (1800 * t * t)) / Rate;
        double noise = ((random.NextDouble() * 2) - 1) * 0.3;
        s[i] = (float)(Envelope(t, 0.8, 0.05, 0.25) * (Math.Sin(phase) + noise));
    }
    // Must follow the loop, which assigns samples instead of adding and would wipe the bell out.
    // It ends exactly with the buffer, at 0.8 s.
    AddBell(s, 2093, 0.55, 0.25, 0.5);
    return s;
}

static float[] Thunder()
{
    var random = new Random(19);
    float[] s = Buffer(3.0);
    double rumble = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        // Summed noise that loses 0.5 % per sample: slow movements build up and fast ones cancel,
        // which turns hiss into a rumble.
        rumble = (rumble * 0.995) + (((random.NextDouble() * 2) - 1) * 0.1);
        // The opening crack fades out in 0.15 s. It draws from the same Random as the rumble, so
        // its duration also changes the noise after it.
        double crack = t < 0.15 ? ((random.NextDouble() * 2) - 1) * (1 - (t / 0.15)) : 0;
        double swell = Math.Exp(-t * 1.2) * (0.7 + (0.3 * Math.Sin(2 * Math.PI * 1.7 * t)));
        s[i] = (float)((rumble * swell * 4) + crack);
    }
    LowPass(s, 0.08);
    return s;
}

static float[] Upgrade()
{
    // A ratchet of a crane winding up, then a bright chime.
    var random = new Random(23);
    float[] s = Buffer(0.9);
    for (int k = 0; k < 8; k++)
    {
        int first = (int)(k * 0.055 * Rate);
        // This loop has no check against the buffer's end. The eighth click ends at 0.405 s of
        // 0.9, so more or wider-spaced clicks need that room checked.
        for (int i = 0; i < 0.02 * Rate; i++)
            s[first + i] += (float)(0.5 * Math.Exp(-i / (0.003 * Rate)) * ((random.NextDouble() * 2) - 1));
    }
    // The chime begins after the last click, and both bells stop at 0.9 s with the buffer.
    AddBell(s, 880, 0.45, 0.45, 0.7);
    AddBell(s, 1318.5, 0.5, 0.4, 0.5);
    return s;
}

static float[] Click()
{
    float[] s = Buffer(0.05);
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        // The decay reaches about 0.06 % by 0.05 s, so no closing fade is needed.
        s[i] = (float)(Math.Sin(2 * Math.PI * 1800 * t) * Math.Exp(-t * 150));
    }
    return s;
}

static float[] Bird()
{
    // Two quick chirps: fast downward sweeps with a trill.
    float[] s = Buffer(0.6);
    foreach (double at in new[] { 0.0, 0.22 })
    {
        double phase = 0;
        int first = (int)(at * Rate);
        // Writes without a bounds check: the second chirp ends at 0.37 s, inside the 0.6 s buffer.
        for (int i = 0; i < 0.15 * Rate; i++)
        {
            double t = i / (double)Rate;
            // Falls from 4200 to 2850 Hz over the chirp, with a trill of 300 Hz either way, 60
            // times a second.
            double f = 4200 - (9000 * t) + (300 * Math.Sin(2 * Math.PI * 60 * t));
            phase += 2 * Math.PI * f / Rate;
            s[first + i] += (float)(Math.Sin(phase) * Envelope(t, 0.15, 0.01, 0.06));
        }
    }
    return s;
}

static float[] Crow()
{
    // A hoarse "caw": a buzzing falling tone with noise, twice.
    var random = new Random(29);
    float[] s = Buffer(1.0);
    foreach (double at in new[] { 0.0, 0.45 })
    {
        double phase = 0;
        int first = (int)(at * Rate);
        for (int i = 0; i < 0.35 * Rate; i++)
        {
            double t = i / (double)Rate;
            phase += 2 * Math.PI * (620 - (250 * t)) / Rate;
            // Phase divided by pi runs from 0 to 2 in each cycle, so this is a sawtooth from -1 to
            // 1. It relies on a phase that only grows, as the remainder of a negative one would be
            // negative.
            double saw = (phase / Math.PI % 2) - 1;
            double v = (0.7 * saw) + (0.3 * ((random.NextDouble() * 2) - 1));
            s[first + i] += (float)(v * Envelope(t, 0.35, 0.03, 0.15));
        }
    }
    LowPass(s, 0.3);
    return s;
}

// Smooths in place: each output moves the share alpha of the way to the input. With 0.25, a step
// to 1 gives 0.25, then 0.4375. A smaller alpha sounds duller.
static void LowPass(float[] s, double alpha)
{
    double y = 0;
    for (int i = 0; i < s.Length; i++)
    {
        y += alpha * (s[i] - y);
        s[i] = (float)y;
    }
}

// Passes changes and lets steady levels die away: with alpha 0.6, a step to 1 gives 0.6, then
// 0.36.
static void HighPass(float[] s, double alpha)
{
    double y = 0, x = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double next = alpha * (y + s[i] - x);
        // The unfiltered sample has to be kept before s[i] is overwritten, because the next round
        // needs the difference between raw inputs.
        x = s[i];
        y = next;
        s[i] = (float)y;
    }
}

static void Normalise(float[] s, float peak)
{
    float max = 0;
    foreach (float v in s)
        max = Math.Max(max, Math.Abs(v));
    // A silent or empty buffer has no peak to divide by and stays as it is.
    if (max <= 0)
        return;
    for (int i = 0; i < s.Length; i++)
        s[i] *= peak / max;
}

// Builds the whole file in memory: a 44-byte header, then the samples as little-endian 16-bit
// numbers.
static byte[] Wav(float[] samples)
{
    byte[] file = new byte[44 + (samples.Length * 2)];
    "RIFF"u8.CopyTo(file);
    // The RIFF size leaves out its own first 8 bytes, the tag and this field.
    BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)(file.Length - 8));
    "WAVEfmt "u8.CopyTo(file.AsSpan(8));
    BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(16), 16);
    // Format 1 is uncompressed PCM, followed by one channel. The byte rate and the block size
    // below follow from 2 bytes per sample and must change with the channels or the sample width.
    BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(20), 1);
    BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(22), 1);
    BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(24), Rate);
    BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(28), Rate * 2);
    BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(32), 2);
    BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(34), 16);
    "data"u8.CopyTo(file.AsSpan(36));
    BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(40), (uint)(samples.Length * 2));
    // Full scale is 1.0, so a peak of 0.8 is stored as about 26213. The clamp makes anything
    // beyond full scale stop at the limit before the cast to short.
    for (int i = 0; i < samples.Length; i++)
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(44 + (i * 2)), (short)Math.Clamp(samples[i] * 32767f, -32768f, 32767f));
    return file;
}
