/*
 * Checks the two steps of PluralForms: CategoryOf puts a count in a plural category by language
 * code, and Choose uses the category to pick one form out of a text such as "one: ...|other: ...".
 * The first test compares a row of counts with a pattern of marks, and the second covers the
 * fallbacks and the texts that must be returned whole.
 */
using Tumblers.Platform.Localisation;

namespace Tumblers.Tests.Platform.Localisation;

public class PluralFormsTests
{
    // Categories of the counts 0, 1, 2, 5, 21, 22, 111, 1000 (O one, F few, M many, · other).
    [Theory]
    [InlineData("en", "·O····· ·")]
    [InlineData("de", "·O····· ·")]
    [InlineData("es", "·O····· ·")]
    [InlineData("it", "·O····· ·")]
    [InlineData("tr", "·O····· ·")]
    [InlineData("fr", "OO····· ·")]
    [InlineData("pt-BR", "OO····· ·")]
    [InlineData("pt-PT", "·O····· ·")]
    [InlineData("ru", "MOFMOFM M")]
    [InlineData("th", "······· ·")]
    [InlineData("zh", "······· ·")]
    [InlineData("", "·O····· ·")]
    public void Each_language_puts_a_count_in_the_category_its_grammar_asks_for(string code, string expected)
    {
        // The marks in the expected pattern follow the order of these counts. In Russian 21 is O
        // but 111 is M, because numbers ending in 11 leave the rule for 1. The region matters too:
        // 0 is O for pt-BR but not for pt-PT.
        int[] counts = [0, 1, 2, 5, 21, 22, 111, 1000];
        var categories = counts.Select(count => PluralForms.CategoryOf(code, count) switch
        {
            PluralCategory.One => 'O',
            PluralCategory.Few => 'F',
            PluralCategory.Many => 'M',
            PluralCategory.Other => '·',
            var other => throw new InvalidOperationException(other.ToString()),
        });

        Assert.Equal(expected.Replace(" ", string.Empty, StringComparison.Ordinal), string.Concat(categories));
    }

    /// <summary>
    /// The form comes back with {0} still in it, so filling in the number is left to the caller.
    /// One part without a category label, or a label with a capital as in "One:", makes the whole
    /// text plain.
    /// </summary>
    [Theory]
    [InlineData("one: {0} apple|other: {0} apples", "en", 1, "{0} apple")]
    [InlineData("one: {0} apple|other: {0} apples", "en", 3, "{0} apples")]
    [InlineData("one: {0} яблоко|few: {0} яблока|many: {0} яблок", "ru", 12, "{0} яблок")]
    [InlineData("one: {0} яблоко|few: {0} яблока|many: {0} яблок", "ru", 23, "{0} яблока")]
    // A category the text lacks takes "other", and without "other" the last form.
    [InlineData("one: {0} яблоко|other: {0} яблок", "ru", 3, "{0} яблок")]
    [InlineData("one: {0} pomme|many: {0} pommes", "fr", 2, "{0} pommes")]
    [InlineData("other: {0} แอปเปิล", "th", 1, "{0} แอปเปิล")]
    // Texts without forms are the text for every count, separators and colons included.
    [InlineData("{0} apples", "en", 1, "{0} apples")]
    [InlineData("Score: {0}|Best: {1}", "en", 1, "Score: {0}|Best: {1}")]
    [InlineData("one: {0} apple|{0} apples", "en", 1, "one: {0} apple|{0} apples")]
    [InlineData("One: Apples", "en", 1, "One: Apples")]
    public void A_text_gives_the_form_of_the_count_or_stays_whole(string text, string code, int count, string expected)
    {
        Assert.Equal(expected, PluralForms.Choose(text, code, count));
    }
}
