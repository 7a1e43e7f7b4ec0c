using System.Reflection;

namespace Tavrina.Protocol.Tests;

public sealed class ShopAnswersTests
{
    // Every fixed answer but the one that creates an account: the app takes the created word anywhere in a
    // sign-up answer as success, so a refusal that held it would let a child think an account exists.
    public static TheoryData<string, string> OtherAnswers()
    {
        var answers = new TheoryData<string, string>();
        foreach (var field in typeof(ShopAnswers).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.Name is not (nameof(ShopAnswers.SignUpCreated) or nameof(ShopAnswers.SignUpCreatedWord)))
            {
                answers.Add(field.Name, (string)field.GetValue(null)!);
            }
        }
        foreach (var field in typeof(ShopFields).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var name = (string)field.GetValue(null)!;
            answers.Add($"{nameof(ShopAnswers.MissingValue)}({name})", ShopAnswers.MissingValue(name));
            answers.Add($"{nameof(ShopAnswers.ValueTooLong)}({name})", ShopAnswers.ValueTooLong(name));
        }
        return answers;
    }

    [Theory]
    [MemberData(nameof(OtherAnswers))]
    public void Only_the_created_answer_holds_the_created_word(string answer, string text)
    {
        Assert.Contains(ShopAnswers.SignUpCreatedWord, ShopAnswers.SignUpCreated, StringComparison.Ordinal);
        Assert.False(text.Contains(ShopAnswers.SignUpCreatedWord, StringComparison.Ordinal), $"{answer}: \"{text}\"");
    }
}
