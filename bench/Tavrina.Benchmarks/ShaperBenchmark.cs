using System.Text;
using BenchmarkDotNet.Attributes;
using Tavrina.Platform.Text;

namespace Tavrina.Benchmarks;

/// <summary>
/// The Arabic shaper on a story of about 10,000 characters: joined letters, lam-alef ligatures, a Latin
/// word, digits, punctuation, brackets and quotation marks, some diacritics, a line break every few sentences.
/// </summary>
[MemoryDiagnoser]
public class ShaperBenchmark
{
    public const int StoryLength = 10_000;

    private const int SentencesPerLine = 4;

    private static readonly string[] Sentences =
    [
        "كَانَ يَا مَا كَانَ، فِي قَرْيَةٍ صَغِيرَةٍ، وَلَدٌ اسْمُهُ سَامِي.",
        "كان سامي يحب الرسم كثيرا، وكان يرسم كل يوم 3 صور جديدة.",
        "في الصباح فتح تطبيق Tavrina على جهازه اللوحي (وهو هدية من جدته).",
        "قالت له أمه: «هل أنهيت واجبك يا سامي؟»",
        "أجاب: نعم يا أمي! قرأت 12 صفحة من القصة، وحللت 5 مسائل.",
        "ثم خرج إلى الحديقة ليلعب مع صديقه كريم من 4 إلى 5:30.",
        "رَأَى الصَّدِيقَانِ قِطَّةً صَغِيرَةً تحت الشجرة؛ كانت جائعة وخائفة.",
        "أحضر سامي لها الحليب في صحن أزرق، فشربت حتى شبعت.",
        "وفي المساء حكى لأخته الصغيرة ما حدث، فضحكت وقالت: «أريد قطة أيضا!»",
        "ونام سامي سعيدا وهو يحلم بالرسم واللعب والأصدقاء.",
    ];

    /// <summary>The text every benchmark shapes: the sentences over and over, whole, until it holds <see cref="StoryLength"/> characters.</summary>
    public static string Story { get; } = BuildStory();

    /// <summary>The one-argument form: diacritics dropped, Eastern digits.</summary>
    [Benchmark]
    public string OneArgumentForm() => ArabicShaper.Fix(Story);

    /// <summary>Both flags off, as the scenes' labels and paragraphs are shaped.</summary>
    [Benchmark]
    public string BothFlagsOff() => ArabicShaper.Fix(Story, keepDiacritics: false, easternDigits: false);

    /// <summary>Diacritics kept: the longest output, and every mark goes through cluster segmentation.</summary>
    [Benchmark]
    public string KeepingDiacritics() => ArabicShaper.Fix(Story, keepDiacritics: true, easternDigits: false);

    private static string BuildStory()
    {
        var story = new StringBuilder(StoryLength + 200);
        for (int sentence = 0; story.Length < StoryLength; sentence++)
        {
            if (sentence > 0)
            {
                story.Append(sentence % SentencesPerLine == 0 ? '\n' : ' ');
            }

            story.Append(Sentences[sentence % Sentences.Length]);
        }

        return story.ToString();
    }
}
