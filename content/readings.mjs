// A second, independent reading of the lessons: pinyin-pro's context-aware pinyin of every char line,
// word, sentence and prompt of lessons.txt, printed as JSON for the content tests to compare with the
// stored pinyin. Usage: node readings.mjs [lessons.txt]
//
// Options, chosen to match what lessons.txt stores:
// - toneType "num" with v: tone digits and "v" for ü; pinyin-pro writes the neutral tone as 0, printed as 5.
// - toneSandhi on: the spoken tones of 一 and 不 (一个 yi2, 一起 yi4, 不是 bu2, 第一 yi1), as stored.
//   pinyin-pro applies no 3-3 sandhi (你好 stays ni3 hao3), which is also how lessons.txt writes it.
// - segmentit MaxProbability: its most accurate word segmentation, which decides polyphones by word.
import { readFileSync } from 'node:fs';
import { fileURLToPath } from 'node:url';
import path from 'node:path';
import { pinyin } from 'pinyin-pro';

const MaxProbability = 2;
const options = { toneType: 'num', v: true, toneSandhi: true, segmentit: MaxProbability };
const isHanzi = (ch) => /\p{Script=Han}/u.test(ch);
const syllable = (s) => s.replace(/0$/, '5');

/** The tone-numbered syllables of the Chinese characters of a text, one per character. */
function read(text) {
  const chars = [...text];
  const result = pinyin(text, { ...options, type: 'array' });
  if (result.length !== chars.length) throw new Error(`pinyin-pro gave ${result.length} tokens for ${chars.length} characters: ${text}`);
  return chars.map((ch, i) => [ch, result[i]]).filter(([ch]) => isHanzi(ch)).map(([, p]) => syllable(p));
}

const here = path.dirname(fileURLToPath(import.meta.url));
const file = process.argv[2] ?? path.join(here, 'lessons.txt');
const { version } = JSON.parse(readFileSync(path.join(here, 'node_modules', 'pinyin-pro', 'package.json'), 'utf8'));
const items = [];
readFileSync(file, 'utf8').split(/\r?\n/).forEach((raw, i) => {
  const line = raw.trim();
  const kind = line.split(' ', 1)[0];
  let text;
  if (kind === 'char') text = line.split(/\s+/)[2];
  else if (kind === 'w' || kind === 's') text = line.slice(2).split('|')[0].trim();
  else if (kind === 'prompt') text = line.split(/\s+/).slice(2).join(' ').split('|')[0].trim();
  else return;
  items.push({ line: i + 1, kind, text, reading: read(text).join(' ') });
});
process.stdout.write(JSON.stringify({ version, items }) + '\n');
