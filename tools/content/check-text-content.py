#!/usr/bin/env python3
"""Check the text content used by the word games and the trivia quiz.

Checks content/words/words.txt (with content/words/blocklist.txt) and the three
CSV files in content/questions/. A word list must hold no two words made of the
same letters (a player who spells the other one would be refused) and no word
whose letters can be mixed into a blocked word; and the blocked reads of both
letter games: a word may not read a blocked word inside itself (the word search
shows it as placed) nor have most of its scrambled mixes read one. The questions are checked for
the format the game reads, and what a careful quiz editor would catch - a fact
asked twice across the three files (one question would give another away in a
short game), options of one question whose form makes one of them stand out,
and "Pick all that apply." on some multiple-choice questions but not on others.
Prints every problem it finds and exits with status 1 if there is any,
otherwise prints a short summary and exits with status 0.

Usage: python3 tools/content/check-text-content.py [repository root]
"""

import collections
import os
import re
import sys

CATEGORIES = ["Geography", "History", "Sports", "Science", "Art", "Movies", "Games"]

WORD_MIN_TOTAL = 480
WORD_MIN_PER_LENGTH = 30
WORD_LENGTHS = range(3, 9)

MAX_QUESTION_LEN = 90
MAX_ANSWER_LEN = 24
MAX_METADATA_LEN = 40

# file name -> (field count, minimum rows, minimum rows per category)
QUESTION_FILES = {
    "SingleQuestions.csv": (7, 84, 12),
    "MultipleQuestions.csv": (8, 56, 8),
    "TrueFalseQuestions.csv": (4, 84, 12),
}

# Share of TRUE statements that still counts as "roughly half".
TRUE_SHARE_MIN = 0.35
TRUE_SHARE_MAX = 0.65

FORBIDDEN_CHARS = {
    '"': "double quote",
    "'": "single quote or apostrophe",
    "\u2018": "curly quote",
    "\u2019": "curly quote",
    "\u201c": "curly quote",
    "\u201d": "curly quote",
    "`": "backtick",
    "\t": "tab",
    ";": "semicolon",
}

errors = []

# Every question row that passed the format checks, for the checks across files.
Row = collections.namedtuple("Row", "where kind question right options")
rows = []

# Words that say nothing about which fact a question asks.
STOPWORDS = set("""
a an the of in on at to for from by with and or is are was were be been being it its this these that those
which what who whom whose how many much does do did can could would should will has have had there their they
them his her he she you your we our as into onto than then when where while about after before over under
between most more some any each every all other only one two three four five six seven eight nine ten first
called known famous make makes made name named kind sort type part parts standard classic real player players
play played game games usually often also very sport sports city cities country countries colour colours
paint painted painter painting artist artists ancient earth
""".split())

PICK_ALL = "Pick all that apply."
ODD_FIRST_WORDS = ("the", "a", "an", "ancient")


def words(text):
    return re.findall(r"[a-z0-9]+(?:-[a-z0-9]+)*", text.lower())


def stem(word):
    if len(word) > 4 and word.endswith("ies"):
        return word[:-3] + "y"
    if len(word) > 3 and word.endswith("es") and word[-3] in "sxz":
        return word[:-2]
    if len(word) > 3 and word.endswith("s") and not word.endswith("ss"):
        return word[:-1]
    return word


def key_words(text):
    return {stem(w) for w in words(text) if w not in STOPWORDS and len(w) > 2}


def phrase_in(phrase, text):
    p, t = words(phrase), words(text)
    return bool(p) and any(t[i:i + len(p)] == p for i in range(len(t) - len(p) + 1))


def check_option_form(row):
    options = row.options
    n = len(options)
    firsts = [words(o)[0] if words(o) else "" for o in options]
    for word in ODD_FIRST_WORDS:
        having = [o for o, f in zip(options, firsts) if f == word]
        if len(having) == 1 or len(having) == n - 1:
            odd = having[0] if len(having) == 1 else next(o for o, f in zip(options, firsts) if f != word)
            error(row.where, f"option {odd!r} stands out: {len(having)} of {n} options start with "
                             f"{word!r}; give every option the same form")
    lengths = [len(words(o)) for o in options]
    for answer in row.right:
        i = options.index(answer)
        others = lengths[:i] + lengths[i + 1:]
        if (lengths[i] == 1 and min(others) > 1) or (lengths[i] > 1 and max(others) == 1):
            error(row.where, f"right answer {answer!r} stands out: it is the only option with "
                             f"{'one word' if lengths[i] == 1 else 'several words'}")


def check_across_files():
    for row in rows:
        if row.options:
            check_option_form(row)
    multiple = [row for row in rows if row.kind == "multiple"]
    picking = [row for row in multiple if PICK_ALL in row.question]
    if picking and len(picking) != len(multiple):
        for row in picking:
            error(row.where, f"{PICK_ALL!r} is on {len(picking)} of {len(multiple)} multiple-choice "
                             "questions; put it on every one or on none")
    # A fact is asked twice when a right answer of one question is a right answer of, or appears in,
    # another, and the two share a key word besides that answer.
    for i, a in enumerate(rows):
        for b in rows[i + 1:]:
            for answer in a.right:
                shared_answer = answer.lower() in (r.lower() for r in b.right) or phrase_in(answer, b.question)
                if not shared_answer:
                    continue
                answer_words = key_words(answer)
                shared = (key_words(a.question) & (key_words(b.question) | set().union(*map(key_words, b.right)))) - answer_words
                if shared:
                    error(a.where, f"asks the same fact as {b.where} (answer {answer!r}, key words "
                                   f"{', '.join(sorted(shared))}); ask each fact once")
                    break
            else:
                for answer in b.right:
                    if phrase_in(answer, a.question) and (key_words(a.question) & key_words(b.question)) - key_words(answer):
                        shared = (key_words(a.question) & key_words(b.question)) - key_words(answer)
                        error(b.where, f"asks the same fact as {a.where} (answer {answer!r}, key words "
                                       f"{', '.join(sorted(shared))}); ask each fact once")
                        break


def error(where, message):
    errors.append(f"{where}: {message}")


def read_bytes(path):
    try:
        with open(path, "rb") as handle:
            return handle.read()
    except OSError as exc:
        error(path, f"cannot read file ({exc.strerror})")
        return None


def decode(path, data):
    if data.startswith(b"\xef\xbb\xbf"):
        error(path, "file starts with a UTF-8 byte order mark; remove it")
        data = data[3:]
    try:
        text = data.decode("utf-8")
    except UnicodeDecodeError as exc:
        error(path, f"byte at offset {exc.start} is not UTF-8; use UTF-8 text")
        text = data.decode("utf-8", errors="replace")
    # Accented letters (Cézanne, Dalí, Pokémon) are the only characters past ASCII: the app's font draws them,
    # and nothing else outside ASCII that a question could need.
    for offset, char in enumerate(text):
        if ord(char) > 0x7F and not ("\u00c0" <= char <= "\u00ff" and char not in "\u00d7\u00f7"):
            error(path, f"character {char!r} (U+{ord(char):04X}) at character {offset}; use ASCII or an accented letter")
    if "\r" in text:
        error(path, "contains a carriage return (CR); use LF line ends only")
    return text


def check_words(root):
    path = os.path.join(root, "content", "words", "words.txt")
    data = read_bytes(path)
    if data is None:
        return None
    text = decode(path, data)
    if text.endswith("\n") or text.endswith("\r"):
        error(path, "ends with a line break; the file must not end with a newline")
    if "\n" in text.rstrip("\r\n"):
        error(path, "has more than one line; all words must be on one line")
    if text != text.strip():
        error(path, "has leading or trailing whitespace")
    body = text.strip("\r\n")
    words = body.split(",")
    seen = {}
    lengths = collections.Counter()
    for index, word in enumerate(words, start=1):
        where = f"{path} word {index}"
        if word == "":
            error(where, "empty entry (two commas in a row, or a comma at the start or end)")
            continue
        if not re.fullmatch(r"[a-z]+", word):
            error(where, f"'{word}' must be lower case letters a-z only (no spaces or other characters)")
            continue
        if len(word) not in WORD_LENGTHS:
            error(where, f"'{word}' has {len(word)} letters; allowed are 3 to 8")
            continue
        if word in seen:
            error(where, f"'{word}' is a duplicate of word {seen[word]}")
            continue
        seen[word] = index
        lengths[len(word)] += 1
    check_mixes(root, path, list(seen))
    total = sum(lengths.values())
    if total < WORD_MIN_TOTAL:
        error(path, f"only {total} valid words; at least {WORD_MIN_TOTAL} are needed")
    for length in WORD_LENGTHS:
        if lengths[length] < WORD_MIN_PER_LENGTH:
            error(path, f"only {lengths[length]} words of {length} letters; "
                        f"at least {WORD_MIN_PER_LENGTH} are needed")
    return lengths


def read_blocklist(root):
    path = os.path.join(root, "content", "words", "blocklist.txt")
    data = read_bytes(path)
    if data is None:
        return path, set()
    text = decode(path, data)
    blocked = set()
    for number, raw in enumerate(text.split("\n"), start=1):
        line = raw.strip()
        if line == "" or line.startswith("#"):
            continue
        if not re.fullmatch(r"[a-z]+", line):
            error(f"{path} line {number}", f"{line!r} must be lower case letters a-z only")
            continue
        if len(line) < 3:
            # Two letters read somewhere in nearly every row and grid.
            error(f"{path} line {number}", f"{line!r} is shorter than 3 letters")
            continue
        if line in blocked:
            error(f"{path} line {number}", f"{line!r} is listed twice")
            continue
        blocked.add(line)
    if not blocked:
        error(path, "holds no words")
    return path, blocked


# A word may have at most this share of the scrambled game's mixes read a blocked word, so that mixing again
# finds a clean row within a few tries.
MAX_BLOCKED_MIX_SHARE = 0.5

# Words that read a blocked word inside themselves: the word search places a word as it is, so these show it.
# Each is an ordinary word whose letters happen to hold one; a new word that does needs the same second look.
BLOCKED_INSIDE_ALLOWED = {"grape", "grass", "compass", "peacock"}


def game_mixes(word):
    """Every row the scrambled game's mix can deal for a word: the hidden template first, then the letters; each
    item in turn is taken out and put at the front or the back; a row that spells the word has its first item
    moved to the back once."""
    count = len(word) + 1
    for bits in range(1 << count):
        row = [None] + list(word)
        for k in range(len(row)):
            item = row.pop(k)
            if bits >> k & 1:
                row.insert(0, item)
            else:
                row.append(item)
        reading = "".join(c for c in row if c)
        if reading == word:
            row.append(row.pop(0))
            reading = "".join(c for c in row if c)
        yield reading


def reads_blocked(letters, blocked):
    """The blocked words that read anywhere in the letters, forwards or backwards."""
    backwards = letters[::-1]
    return sorted(b for b in blocked if b in letters or b in backwards)


def check_blocked_reads(path, blocklist_path, words, blocked):
    """The two rules the letter games keep: a scrambled row is mixed again while a blocked word reads in it, and a
    word-search grid shows its placed words as they are."""
    for word in words:
        inside = reads_blocked(word, blocked)
        if inside and word not in BLOCKED_INSIDE_ALLOWED:
            error(path, f"'{word}' reads {', '.join(inside)} of {blocklist_path} as it is, and the word search shows "
                        "it so; replace it")
        mixes = list(game_mixes(word))
        bad = sum(1 for m in mixes if reads_blocked(m, blocked))
        if bad > MAX_BLOCKED_MIX_SHARE * len(mixes):
            error(path, f"'{word}': {bad} of its {len(mixes)} mixes read a word of {blocklist_path}; "
                        "mixing again would rarely find a clean row")


def check_mixes(root, path, words):
    """Anagram pairs in the list, words that can be mixed into a blocked word, and the blocked reads of both games."""
    blocklist_path, blocked = read_blocklist(root)
    check_blocked_reads(path, blocklist_path, words, blocked)
    by_letters = {}
    for word in sorted(blocked):
        by_letters.setdefault("".join(sorted(word)), []).append(word)
    first_with_letters = {}
    for word in words:
        key = "".join(sorted(word))
        if key in first_with_letters:
            error(path, f"'{word}' and '{first_with_letters[key]}' have the same letters; "
                        "keep one, or a player who spells the other is refused")
        else:
            first_with_letters[key] = word
        if key in by_letters:
            error(path, f"'{word}' can be mixed into a word of {blocklist_path} "
                        f"({', '.join(by_letters[key])}); replace it")


def check_text_field(where, name, value, max_len):
    for char, label in FORBIDDEN_CHARS.items():
        if char in value:
            error(where, f"{name} contains a {label}: {value!r}")
    if value != value.strip():
        error(where, f"{name} has leading or trailing spaces: {value!r}")
    if "  " in value:
        error(where, f"{name} has a double space: {value!r}")
    if max_len is not None and len(value) > max_len:
        error(where, f"{name} is {len(value)} characters long (at most {max_len}): {value!r}")


def check_questions(root, name, field_count, min_rows, min_per_category):
    path = os.path.join(root, "content", "questions", name)
    data = read_bytes(path)
    if data is None:
        return None
    text = decode(path, data)
    if not text.endswith("\n"):
        error(path, "last line does not end with a line feed")
    lines = text.split("\n")
    if lines and lines[-1] == "":
        lines = lines[:-1]
    if not lines:
        error(path, "file is empty; a header line and questions are needed")
        return None
    header = lines[0].rstrip("\r")
    if header.split(",")[0] in CATEGORIES:
        error(f"{path} line 1", "looks like a question, but the first line is always "
                                "skipped as a header; add a header line")
    elif len(header.split(",")) != field_count:
        error(f"{path} line 1", f"header has {len(header.split(','))} fields; "
                                f"expected {field_count}")
    per_category = collections.Counter()
    truths = collections.Counter()
    questions = {}
    for number, raw in enumerate(lines[1:], start=2):
        where = f"{path} line {number}"
        line = raw.rstrip("\r")
        if line.strip() == "":
            error(where, "empty line")
            continue
        fields = line.split(",")
        if len(fields) != field_count:
            error(where, f"has {len(fields)} fields, expected {field_count} "
                         "(a comma inside a question or answer splits it)")
            continue
        if any(field == "" for field in fields):
            error(where, "has an empty field")
            continue
        category, question, metadata = fields[0], fields[1], fields[2]
        if category not in CATEGORIES:
            error(where, f"unknown category {category!r}; allowed: {', '.join(CATEGORIES)}")
            continue
        check_text_field(where, "question", question, MAX_QUESTION_LEN)
        check_text_field(where, "metadata", metadata, MAX_METADATA_LEN)
        key = question.lower()
        if key in questions:
            error(where, f"duplicate question (same as line {questions[key]}): {question!r}")
        else:
            questions[key] = number

        if name == "TrueFalseQuestions.csv":
            truth = fields[3]
            if truth not in ("TRUE", "FALSE"):
                error(where, f"truth field must be exactly TRUE or FALSE, got {truth!r}")
                continue
            truths[truth] += 1
            rows.append(Row(where, "truefalse", question, [], []))
        else:
            if name == "MultipleQuestions.csv":
                count_field = fields[3]
                if count_field not in ("1", "2", "3"):
                    error(where, f"number of correct answers must be 1, 2 or 3, got {count_field!r}")
                    continue
                answers = fields[4:]
                right = answers[:int(count_field)]
                kind = "multiple"
            else:
                answers = fields[3:]
                right = answers[:1]
                kind = "single"
            for position, answer in enumerate(answers, start=1):
                check_text_field(where, f"answer {position}", answer, MAX_ANSWER_LEN)
            lowered = [answer.lower() for answer in answers]
            if len(set(lowered)) != len(lowered):
                error(where, f"the same answer appears twice: {answers}")
            else:
                rows.append(Row(where, kind, question, right, answers))
        per_category[category] += 1

    total = sum(per_category.values())
    if total < min_rows:
        error(path, f"only {total} valid questions; at least {min_rows} are needed")
    for category in CATEGORIES:
        if per_category[category] < min_per_category:
            error(path, f"only {per_category[category]} valid questions in {category}; "
                        f"at least {min_per_category} are needed")
    if name == "TrueFalseQuestions.csv" and total:
        share = truths["TRUE"] / total
        if not TRUE_SHARE_MIN <= share <= TRUE_SHARE_MAX:
            error(path, f"{truths['TRUE']} of {total} statements are TRUE ({share:.0%}); "
                        f"keep it roughly half ({TRUE_SHARE_MIN:.0%} to {TRUE_SHARE_MAX:.0%})")
    return per_category, truths


def main():
    if len(sys.argv) > 2:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    if len(sys.argv) == 2:
        root = sys.argv[1]
    else:
        root = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))

    lengths = check_words(root)
    results = {}
    for name, (field_count, min_rows, min_per_category) in QUESTION_FILES.items():
        results[name] = check_questions(root, name, field_count, min_rows, min_per_category)
    check_across_files()

    if errors:
        for message in errors:
            print("ERROR " + message, file=sys.stderr)
        print(f"FAILED: {len(errors)} problem(s) found", file=sys.stderr)
        return 1

    print(f"words.txt: {sum(lengths.values())} words; by length: "
          + ", ".join(f"{n}={lengths[n]}" for n in WORD_LENGTHS))
    for name, result in results.items():
        per_category, truths = result
        line = (f"{name}: {sum(per_category.values())} questions; "
                + ", ".join(f"{c}={per_category[c]}" for c in CATEGORIES))
        if name == "TrueFalseQuestions.csv":
            line += f"; TRUE={truths['TRUE']} FALSE={truths['FALSE']}"
        print(line)
    print("OK: all text content checks passed")
    return 0


if __name__ == "__main__":
    sys.exit(main())
