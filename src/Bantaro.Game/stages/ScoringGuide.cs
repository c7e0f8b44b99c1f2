/*
 * Holds the scoring guide as two fixed texts, one English and one Filipino, and hands out the one
 * the caller's language flag asks for. Each text is joined from its lines once, when the class is
 * first used, so asking for it only returns a ready string. The wording is plain prose: its
 * numbers are typed in and not read from the scoring code, so a change to the rules has to be
 * carried into both texts by hand.
 */
namespace Bantaro.Game.Stages;

/// <summary>The scoring guide that the about panel's scoring view shows, in English and Filipino.</summary>
public static class ScoringGuide
{
    /// <summary>
    /// Each entry is one line of the guide, and an empty entry leaves a blank line between
    /// sections. The b tags need a label that reads rich text. The three attempts named here match
    /// QuestionAttempts.Limit only by wording, and the worked sum must stay true if a point value
    /// changes: 5 + 2 + 3 = 10 at one point each.
    /// </summary>
    private static readonly string s_english = string.Join("\n",
        "<b>Scoring guide - Adventure</b>",
        "Enemy defeated: +1 point",
        "Correct scroll answer: +1 point",
        "Quest item collected: +1 point",
        "",
        "<b>Your level score</b>",
        "Add these three counts together. For example, 5 enemies + 2 correct answers + 3 quest items = 10 points. Completing the level adds this score to your previous saved total once for that run. Leaving or restarting before completion does not save that run's points. A fresh completed replay can earn points again.",
        "",
        "<b>Difficulty and wrong answers</b>",
        "Easy, Medium (Normal), and Hard use the same point values; there is no difficulty multiplier. A wrong answer uses one attempt but does not subtract points. Answer correctly before your three attempts run out to earn the question point. After three wrong answers, that question awards no point or gold.",
        "",
        "<b>Score, gold, and flags</b>",
        "Score is your accumulated point total. Gold is separate currency: a correct question can award its listed gold reward once per run. Collecting ordinary chest loot does not itself add quest-item points.",
        "",
        "Arc flags show the highest difficulty completed in any level of that arc: 1 flag for Easy, 2 for Medium (Normal), 3 for Hard. Flags appear when you finish a level through its portal; you do not need to finish all three levels first.",
        "",
        "<b>Other modes</b>",
        "Survival shows kills and time survived separately; this guide describes the Adventure completion score.");

    /// <summary>
    /// Follows the English text entry for entry, with the same headings, blank lines and example,
    /// so an entry added or removed there needs its counterpart here.
    /// </summary>
    private static readonly string s_filipino = string.Join("\n",
        "<b>Gabay sa puntos - Pakikipagsapalaran</b>",
        "Natalong kalaban: +1 puntos",
        "Tamang sagot sa balumbon: +1 puntos",
        "Nakuhang gamit ng misyon: +1 puntos",
        "",
        "<b>Puntos sa antas</b>",
        "Pagsamahin ang tatlong bilang. Halimbawa, 5 kalaban + 2 tamang sagot + 3 gamit ng misyon = 10 puntos. Kapag natapos ang antas, idinadagdag ito nang isang beses sa iyong dating kabuuang puntos. Hindi naiipon ang puntos ng kasalukuyang laro kung aalis o magsisimulang muli bago matapos. Maaaring kumita muli ng puntos sa panibagong natapos na laro.",
        "",
        "<b>Hirap at maling sagot</b>",
        "Pareho ang puntos sa Madali, Katamtaman at Mahirap; walang pampalaki ng puntos. Bawat maling sagot ay gumagamit ng isang pagsubok ngunit hindi nagbabawas ng puntos. Sagutin nang tama bago maubos ang tatlong pagsubok. Pagkatapos ng tatlong maling sagot, walang puntos o ginto para sa tanong na iyon.",
        "",
        "<b>Puntos, ginto at bandila</b>",
        "Ang puntos ay ang iyong kabuuang naipon. Hiwalay na salapi ang ginto: maaaring makuha nang isang beses bawat laro ang gantimpalang ginto ng tamang sagot. Ang karaniwang laman ng kaban ay hindi nagbibigay ng puntos bilang gamit ng misyon.",
        "",
        "Ang bandila ay tanda ng pinakamataas na hirap na natapos sa alinmang antas ng yugto: 1 para sa Madali, 2 para sa Katamtaman, at 3 para sa Mahirap. Lalabas ito kapag natapos ang antas sa pamamagitan ng lagusan; hindi kailangang tapusin muna ang lahat ng tatlong antas.",
        "",
        "<b>Ibang laro</b>",
        "Hiwalay na ipinapakita sa Pananatiling Buhay ang mga napatay at ang tagal ng pananatiling buhay; para sa Pakikipagsapalaran ang gabay na ito.");

    /// <summary>
    /// There are only two outcomes: true gives English and false gives Filipino, with no fallback
    /// between them.
    /// </summary>
    public static string Text(bool english) => english ? s_english : s_filipino;
}
